using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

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
