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

    // pages opened by the buttons; empty takes the settings file's addresses, the other games the catalogue's
    public string gamePageUrl = "";
    public string developerPageUrl = "";
    public string game1Url = "";
    public string game2Url = "";
    public string game3Url = "";
    /// <summary>Store address of the catalogue's game i (from 0); set by the scene.</summary>
    public Func<int, string>? otherGameLink;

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

    public void MoreGamesPressed() => MenuCalls.Open(Runtime, MenuCalls.DeveloperPage(Runtime, developerPageUrl));
    public void RateUsPressed() => MenuCalls.Open(Runtime, MenuCalls.GamePage(Runtime, gamePageUrl));
    public void Game1Pressed() => MenuCalls.Open(Runtime, MenuCalls.OtherGame(game1Url, otherGameLink, 1));
    public void Game2Pressed() => MenuCalls.Open(Runtime, MenuCalls.OtherGame(game2Url, otherGameLink, 2));
    public void Game3Pressed() => MenuCalls.Open(Runtime, MenuCalls.OtherGame(game3Url, otherGameLink, 3));

    public void DeveloperButton()
    {
        Count += 1;
        if (Count < DeveloperPresses) return;
        var store = GameController.Instance.storeManager;
        if (store is not null && !store.IsDestroyed) store.addCoins(DeveloperCoins);
        else StoreManager.AddTo(Prefs, PrefKeys.TotalCoins, DeveloperCoins);
        Count = 0;
        FindObjectOfType<MainMenuUiController>()?.UpdateMainMenuCoins();
    }
}
