using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The exit panel: quit, stay, store links and a hidden developer button that adds coins.</summary>
public class QuitUIController : Behaviour
{
    /// <summary>The exit panel's object tag; the main menu's back key looks for it.</summary>
    public const string Tag = "QuitUI";
    public const int DeveloperPresses = 20;
    public const int DeveloperCoins = 2000;

    public TweenPosition? TopTween;
    public TweenPosition? BottomTween;
    public int Count;

    public string gamePageUrl = StoreLinks.GamePage;
    public string developerPageUrl = StoreLinks.DeveloperPage;
    public string game1Url = StoreLinks.Game1;
    public string game2Url = StoreLinks.Game2;
    public string game3Url = StoreLinks.Game3;

    protected override void OnEnable()
    {
        TopTween?.PlayForward();
        BottomTween?.PlayForward();
        MenuCalls.Opening();
    }

    public void YesPressed() => GameServices.Of(Runtime).Platform.Quit();

    public void NoPressed()
    {
        var sc = SoundController.Current;
        if (Constants.isSoundOn() && sc is not null)
        {
            sc.PlayButtonClick();
            sc.PlayLockSound();
        }
        StartCoroutine(CloseNextFrame());
    }

    IEnumerator CloseNextFrame()
    {
        yield return null;
        AdsManager.Instance?.HideAdmobBanner();
        gameObject.SetActive(false);
        Scenes.UnloadUnusedAssets();
    }

    public void MoreGamesPressed() => MenuCalls.Open(Runtime, developerPageUrl);
    public void RateUsPressed() => MenuCalls.Open(Runtime, gamePageUrl);
    public void Game1Pressed() => MenuCalls.Open(Runtime, game1Url);
    public void Game2Pressed() => MenuCalls.Open(Runtime, game2Url);
    public void Game3Pressed() => MenuCalls.Open(Runtime, game3Url);

    public void DeveloperButton()
    {
        Count += 1;
        if (Count < DeveloperPresses) return;
        var store = GameController.Instance.storeManager;
        if (store is not null && !store.IsDestroyed) store.addCoins(DeveloperCoins);
        else Prefs.SetInt(PrefKeys.TotalCoins, Prefs.GetInt(PrefKeys.TotalCoins, 0) + DeveloperCoins);
        Count = 0;
        FindObjectOfType<MainMenuUiController>()?.UpdateMainMenuCoins();
    }
}
