/*
 * Forwards a button's click to a level screen, found in Awake or, if none was there yet, searched
 * for again at the click; with no level screen in the scene the click does nothing.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Menus;

/// <summary>One level button: passes its level number to the level screen.</summary>
public class LevelClick : Behaviour
{
    public int levelNo = 1;
    public LevelUIController? levelUIController;
    public Image? lockImage;

    protected override void Awake() => levelUIController ??= FindObjectOfType<LevelUIController>();

    public void ItemClick()
    {
        levelUIController ??= FindObjectOfType<LevelUIController>();
        levelUIController?.LevelClicked(levelNo);
    }

    public void hideLock() => lockImage?.gameObject.SetActive(false);
    public void showLock() => lockImage?.gameObject.SetActive(true);
}
