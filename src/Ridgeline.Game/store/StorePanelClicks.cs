using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Store;

/// <summary>The gameplay prompt that asks whether to open the store.</summary>
public class StorePanelClicks : Behaviour
{
    public GameObject? StoreRoot;

    public void yesPressed()
    {
        Time.timeScale = 0f;
        StoreRoot?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void noPressed()
    {
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }
}
