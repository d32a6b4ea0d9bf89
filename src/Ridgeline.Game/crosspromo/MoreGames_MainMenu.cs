using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Tweening;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Crosspromo;

namespace Orvanta;

/// <summary>
/// The main menu's strip of other games: one entry at a time, a randomly chosen one sliding in
/// from the left every <see cref="swipeTime"/> seconds. Built once, when the catalogue's icons
/// are in; until then (or when there are none) a line says why.
/// </summary>
public class MoreGames_MainMenu : Behaviour
{
    public sealed class Data
    {
        public string name = "";
        public Sprite? sprite;
        public string path = "";
    }

    public Template? itemPrefab;
    public GameObject? itemsParent;
    public float swipeTime = 10f;
    public List<MoreGamesList> gamesList = new();
    public MoreGamesList? currentGame;
    /// <summary>Says why no entry shows (loading, not set up, failed, none).</summary>
    public Label? statusText;

    public const float SlideFrom = -500f;
    public const float SlideSeconds = 0.5f;

    bool _built;

    protected override void Start() => StartCoroutine(Build());

    IEnumerator Build()
    {
        var data = MoreGameData.Instance;
        if (data is null || data.IsDestroyed)
        {
            Status("more_games_unavailable");
            yield break;
        }
        Status("loading");
        // the icons download side by side; wait for them all, or for the catalogue to fail
        while (!(data.picturesSettled || data.cannotShow))
        {
            yield return null;
            if (data.IsDestroyed) yield break;
        }
        gamesList = new List<MoreGamesList>();
        for (int i = 0; i < data.ElementLength; i++)
        {
            var icon = data.Icons[i];
            if (icon is null) continue;
            Create(data.GameName[i] ?? "", icon, data.PlayStoreLink[i] ?? "");
        }
        _built = true;
        if (gamesList.Count == 0)
        {
            Status(data.state switch
            {
                CatalogueState.NotSet => "more_games_not_set",
                CatalogueState.Failed => "more_games_failed",
                _ => data.ElementLength == 0 ? "more_games_none" : "more_games_failed",
            });
        }
        else statusText?.gameObject.SetActive(false);
        ShowItems();
    }

    void Status(string phrase)
    {
        if (statusText is null) return;
        statusText.gameObject.SetActive(true);
        // bound to the phrase, so the line follows a change of language
        var bound = statusText.GetComponent<LocalizedLabel>() ?? statusText.gameObject.AddComponent<LocalizedLabel>();
        bound.phraseId = phrase;
    }

    /// <summary>Whether the strip has been built from the catalogue.</summary>
    public bool built => _built;

    public void Create(string Name, Texture Icon, string Link)
    {
        if (itemPrefab is null || itemsParent is null) { Log.Error("The more-games strip has no entry template or container."); return; }
        var copy = Runtime.Instantiate(itemPrefab);
        copy.transform.SetParent(itemsParent.transform, false);
        copy.transform.localScale = Vector3.One;
        var entry = copy.GetComponent<MoreGamesList>();
        if (entry is null) { Log.Error("The more-games entry template has no MoreGamesList."); Destroy(copy); return; }
        entry.myData = new Data { name = Name, sprite = MoreGameData.SpriteOf(Icon), path = Link };
        entry.SetDetail();
        copy.name = Name;
        copy.SetActive(false);
        gamesList.Add(entry);
    }

    public void ShowItems()
    {
        if (gamesList.Count == 0)
        {
            Log.Info("Games Not Available");
            return;
        }
        StartCoroutine(ShowItem());
    }

    public IEnumerator ShowItem()
    {
        var wait = new WaitForSeconds(swipeTime);
        while (true)
        {
            if (currentGame is not null && !currentGame.IsDestroyed) currentGame.gameObject.SetActive(false);
            currentGame = gamesList[Random.Range(0, gamesList.Count)];
            var go = currentGame.gameObject;
            var slide = go.GetComponent<TweenPosition>() ?? go.AddComponent<TweenPosition>();
            slide.from = new Vector3(SlideFrom, 0f, 0f);
            slide.to = Vector3.Zero;
            slide.duration = SlideSeconds;
            slide.ease = Ease.OutBack;
            slide.ignoreTimeScale = false;
            go.SetActive(true);
            slide.ResetToBeginning();
            slide.PlayForward();
            yield return wait;
        }
    }
}
