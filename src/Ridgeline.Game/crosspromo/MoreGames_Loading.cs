using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Crosspromo;

namespace Orvanta;

/// <summary>
/// The card of one other game: account, title, icon, screenshot, star rating, download and exit.
/// Chooses a new game each time it opens. While the catalogue loads, or when it cannot give a
/// card, a line on the card says so in the player's language.
/// </summary>
public class MoreGames_Loading : Behaviour
{
    public MoreGameData.Data? myData;
    public Label? account;
    public Label? title;
    public Image? icon;
    public Image? splash;
    public Image? stars;
    public Button? download;
    public Button? ExitButton;
    /// <summary>Holds the card's game parts; hidden until a game is filled in.</summary>
    public GameObject? content;
    public Label? statusText;

    /// <summary>Set once the card shows a game (tests).</summary>
    public bool shown => myData is not null && content is not null && content.activeSelf;

    protected override void OnEnable() => StartCoroutine(Show());

    IEnumerator Show()
    {
        Log.Info("Start More Games");
        myData = null;
        if (download is not null)
        {
            download.onClick.RemoveAllListeners();
            download.onClick.AddListener(OnDownloadButtonClick);
        }
        ExitButton?.onClick.AddListener(OnExitButton);
        content?.SetActive(false);
        var data = MoreGameData.Instance;
        if (data is null || data.IsDestroyed)
        {
            Status("more_games_unavailable");
            yield break;
        }
        // the card is up; its exit clears this (and removes the card when it was shown over another screen)
        data.isMoreGamesInterstitialShown = true;
        Status("loading");
        if (!data.IsReady)
        {
            while (!(data.IsReady || data.picturesSettled || data.cannotShow)) yield return null;
        }
        data.SetGameIndex();
        while (true)
        {
            if (data.IsReady) break;
            if (data.cannotShow || data.picturesSettled || (data.gameIndex < data.iconFailed.Length && data.iconFailed[data.gameIndex]))
            {
                // the chosen game's icon never came: take one that did, or say there is none
                if (!data.SkipFailedIcon() || !data.IsReady)
                {
                    Status(Reason(data));
                    yield break;
                }
                break;
            }
            yield return null;
        }
        var card = data.LoadingData;
        if (card is null)
        {
            Status("more_games_failed");
            yield break;
        }
        myData = card;
        if (account is not null) account.text = card.account;
        if (title is not null) title.text = card.title;
        if (icon is not null) icon.overrideSprite = card.icon;
        if (splash is not null)
        {
            splash.overrideSprite = card.splash;
            splash.gameObject.SetActive(card.splash is not null);
        }
        if (stars is not null) stars.fillAmount = card.rateValue;
        statusText?.gameObject.SetActive(false);
        content?.SetActive(true);
    }

    static string Reason(MoreGameData data) => data.state switch
    {
        CatalogueState.NotSet => "more_games_not_set",
        CatalogueState.Loaded when data.ElementLength == 0 => "more_games_none",
        _ => "more_games_failed",
    };

    void Status(string phrase)
    {
        if (statusText is null) return;
        statusText.gameObject.SetActive(true);
        // bound to the phrase, so the line follows a change of language
        var bound = statusText.GetComponent<LocalizedLabel>() ?? statusText.gameObject.AddComponent<LocalizedLabel>();
        bound.phraseId = phrase;
    }

    public void OnDownloadButtonClick()
    {
        if (myData is null) return;
        var data = MoreGameData.Instance;
        if (data is not null && !data.IsDestroyed) data.OpenUrl(myData.downnloadLink);
        else ExternalLinks.Open(Runtime, myData.downnloadLink);
    }

    public void OnExitButton()
    {
        var data = MoreGameData.Instance;
        if (data is not null && !data.IsDestroyed) data.HideMoreGamesInterstitial();
    }
}
