using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml;
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.UI;
using Ridgeline.Engine.Web;
using Ridgeline.Engine.XmlData;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Crosspromo;

/// <summary>Where the catalogue stands, so the screens can say why they show no games.</summary>
public enum CatalogueState { NotSet, Loading, Failed, Loaded }

/// <summary>
/// The maker's other games: a small XML catalogue downloaded once per run, then each game's icon
/// and screenshot. Serves the more-games strip and card, and picks the card's game so that it
/// does not look like this game. Held in memory only; nothing is stored.
/// </summary>
public class MoreGameData : Behaviour
{
    public static MoreGameData? Instance;
    static readonly int _reset = StaticState.Register(() => Instance = null);

    /// <summary>Games read from one catalogue; more would mean hundreds of picture downloads.</summary>
    public const int MaxGames = 30;
    public const int MaxCatalogueBytes = 256 * 1024;
    public const int MatchLimit = 10;
    public const int PickAttempts = 31;

    /// <summary>The catalogue's address; empty takes the settings file's (empty there: no request).</summary>
    public string URL = "";
    /// <summary>Seconds the catalogue and each picture may take before the web layer ends them as errors.</summary>
    public float catalogueTimeout = 15f;
    public float pictureTimeout = 20f;
    /// <summary>The name the card's game must not resemble; the platform's product name unless set.</summary>
    public string productName = "";
    /// <summary>
    /// The most a picture is kept at: the card's icon and screenshot as the scene lays them out
    /// (the strip's icon is smaller). A larger download is scaled down as it is decoded.
    /// </summary>
    public int iconMaxWidth = 128, iconMaxHeight = 128, screenshotMaxWidth = 488, screenshotMaxHeight = 278;

    public string AccountTitle = "";
    public string?[] GameName = Array.Empty<string?>();
    public string?[] RattingNum = Array.Empty<string?>();
    public string?[] PlayStoreLink = Array.Empty<string?>();
    public string?[] GameIcon = Array.Empty<string?>();
    public string?[] GameScreenshot = Array.Empty<string?>();
    public Texture?[] Icons = Array.Empty<Texture?>();
    public Texture?[] ScreenShots_Saved = Array.Empty<Texture?>();
    public int ElementLength;
    public int count;
    public int gameIndex;
    public int gameRandomCount;

    public CatalogueState state { get; private set; } = CatalogueState.Loading;
    /// <summary>Picture downloads still running.</summary>
    public int picturesPending { get; private set; }
    /// <summary>Icons whose download ended with an error (no picture kept).</summary>
    public bool[] iconFailed = Array.Empty<bool>();
    /// <summary>Games whose pictures were not kept because the budget for downloaded pictures was spent; no card or entry shows them.</summary>
    public bool[] notKept = Array.Empty<bool>();

    /// <summary>A card shown over another screen; the card's exit removes it.</summary>
    public GameObject? moreGamesInterstitial;
    public bool isMoreGamesInterstitialShown;

    /// <summary>Raised when the catalogue's state changes or a picture arrives (screens refresh then).</summary>
    public event Action? changed;

    public sealed class Data
    {
        public string account = "";
        public string title = "";
        public string downnloadLink = "";
        public Sprite? icon;
        public Sprite? splash;
        public float rateValue = 1f;
    }

    protected override void Awake()
    {
        _ = _reset;
        if (Instance is not null && !Instance.IsDestroyed && !ReferenceEquals(Instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        var web = Runtime.GetSystem<WebSystem>();
        if (web is null) return;
        foreach (var t in Icons) web.Release(t);
        foreach (var t in ScreenShots_Saved) web.Release(t);
    }

    protected override void Start() => StartCoroutine(LoadCatalogue());

    string ProductName => productName.Length > 0 ? productName : GameServices.Of(Runtime).Platform.productName;

    void SetState(CatalogueState s)
    {
        state = s;
        Raise();
    }

    void Raise()
    {
        try { changed?.Invoke(); }
        catch (Exception ex) { Log.Error($"A catalogue listener failed: {ex}"); }
    }

    IEnumerator LoadCatalogue()
    {
        var url = URL.Length > 0 ? URL : ExternalLinks.Settings(Runtime).moreGamesUrl;
        if (url.Length == 0)
        {
            Log.Info("No more-games catalogue address is set up.");
            SetState(CatalogueState.NotSet);
            yield break;
        }
        SetState(CatalogueState.Loading);
        var req = WebRequest.Get(url);
        req.timeout = catalogueTimeout;
        req.maxBytes = MaxCatalogueBytes;
        yield return req.Send(Runtime);
        if (req.isError)
        {
            Log.Info("More-games catalogue failed: " + req.error);
            SetState(CatalogueState.Failed);
            yield break;
        }
        Log.Info(req.text);
        if (!Read(req.text))
        {
            SetState(CatalogueState.Failed);
            yield break;
        }
        picturesPending = 2 * ElementLength;
        for (int i = 0; i < ElementLength; i++)
        {
            StartCoroutine(DownloadPicture(GameIcon[i], i, icon: true));
            StartCoroutine(DownloadPicture(GameScreenshot[i], i, icon: false));
        }
        SetState(CatalogueState.Loaded);
        yield return new WaitForSeconds(5f);
    }

    /// <summary>Fills the arrays from the document; false at the first fault (not XML, a missing element).</summary>
    bool Read(string text)
    {
        if (!XmlDoc.TryParse(text, out var doc, out var why))
        {
            Log.Info("More-games catalogue is not readable: " + why);
            return false;
        }
        var games = doc!.SelectElements("MoreGames/Android/Game");
        var account = doc.SelectElement("MoreGames/Android/AccountName");
        if (account is null)
        {
            Log.Info("More-games catalogue has no AccountName.");
            return false;
        }
        AccountTitle = account.InnerText;
        if (games.Count > MaxGames)
        {
            Log.Warn($"More-games catalogue lists {games.Count} games; the first {MaxGames} are used.");
            games.RemoveRange(MaxGames, games.Count - MaxGames);
        }
        int n = games.Count;
        GameName = new string?[n];
        RattingNum = new string?[n];
        PlayStoreLink = new string?[n];
        GameIcon = new string?[n];
        GameScreenshot = new string?[n];
        Icons = new Texture?[n];
        ScreenShots_Saved = new Texture?[n];
        iconFailed = new bool[n];
        notKept = new bool[n];
        ElementLength = n;
        count = 0;
        foreach (var g in games)
        {
            Log.Info("Count = " + count);
            try
            {
                GameScreenshot[count] = XmlDoc.ChildText(g, "GameScreenshot");
                GameIcon[count] = XmlDoc.ChildText(g, "GameIcon");
                PlayStoreLink[count] = XmlDoc.ChildText(g, "PlayStoreLink");
                RattingNum[count] = XmlDoc.ChildText(g, "GameRatting");
                GameName[count] = XmlDoc.ChildText(g, "GameName");
            }
            catch (XmlFormatException ex)
            {
                Log.Info("More-games catalogue: " + ex.Message);
                return false;
            }
            count++;
        }
        return true;
    }

    IEnumerator DownloadPicture(string? address, int index, bool icon)
    {
        var req = WebRequest.GetTexture((address ?? "").Trim());
        req.timeout = pictureTimeout;
        req.maxWidth = icon ? iconMaxWidth : screenshotMaxWidth;
        req.maxHeight = icon ? iconMaxHeight : screenshotMaxHeight;
        yield return req.Send(Runtime);
        picturesPending--;
        if (req.isError || req.texture is null)
        {
            // a broken picture is left out, so no entry shows a blank square
            Log.Info($"More-games picture {address} failed: {req.error}");
            if (req.overBudget) NotKept(index);
            else if (icon) iconFailed[index] = true;
        }
        else if (notKept[index]) Runtime.System<WebSystem>().Release(req.texture); // its other picture was not kept
        else if (icon) Icons[index] = req.texture;
        else ScreenShots_Saved[index] = req.texture;
        Raise();
    }

    /// <summary>Past the pictures' budget a game is left out whole: half of it would be a card without a screenshot.</summary>
    void NotKept(int index)
    {
        if (notKept[index]) return;
        notKept[index] = true;
        iconFailed[index] = true;
        var web = Runtime.System<WebSystem>();
        web.Release(Icons[index]);
        web.Release(ScreenShots_Saved[index]);
        Icons[index] = null;
        ScreenShots_Saved[index] = null;
        Log.Warn($"More-games pictures of '{GameName[index]}' are not kept: the budget for downloaded pictures is spent; the card takes another game.");
    }

    /// <summary>True when the chosen game's icon has arrived.</summary>
    public bool IsReady => gameIndex >= 0 && gameIndex < Icons.Length && Icons[gameIndex] is not null;

    /// <summary>No picture download is still running.</summary>
    public bool picturesSettled => state == CatalogueState.Loaded && picturesPending == 0;

    /// <summary>Whether the catalogue can never give a card: not set up, failed, no games, or every icon failed.</summary>
    public bool cannotShow
    {
        get
        {
            if (state is CatalogueState.NotSet or CatalogueState.Failed) return true;
            if (state != CatalogueState.Loaded) return false;
            if (ElementLength == 0) return true;
            if (picturesPending > 0) return false;
            for (int i = 0; i < Icons.Length; i++) if (Icons[i] is not null) return false;
            return true;
        }
    }

    /// <summary>Picks the card's game, avoiding names that share more than ten places with our own.</summary>
    public void SetGameIndex()
    {
        gameIndex = 0;
        if (ElementLength <= 0) return;
        for (int a = 0; a < PickAttempts; a++)
        {
            gameRandomCount = a;
            gameIndex = Random.Range(0, ElementLength);
            int m = MatchCount(GameName[gameIndex], ProductName);
            Log.Info("math Count :" + m);
            if (m <= MatchLimit) break;
        }
    }

    /// <summary>Places at which both names hold the same character, up to the shorter length.</summary>
    public static int MatchCount(string? name, string product)
    {
        if (name is null) return 0;
        int n = Math.Min(product.Length, name.Length), m = 0;
        for (int i = 0; i < n; i++) if (name[i] == product[i]) m++;
        return m;
    }

    /// <summary>
    /// When the chosen game's icon failed, another game with an icon takes its place (the card
    /// would otherwise wait for ever). False when no game has an icon.
    /// </summary>
    public bool SkipFailedIcon()
    {
        if (gameIndex >= 0 && gameIndex < iconFailed.Length && !iconFailed[gameIndex]) return true;
        int have = 0;
        for (int i = 0; i < Icons.Length; i++) if (Icons[i] is not null) have++;
        if (have == 0) return false;
        int pick = Random.Range(0, have);
        for (int i = 0; i < Icons.Length; i++)
        {
            if (Icons[i] is null) continue;
            if (pick-- == 0) { gameIndex = i; return true; }
        }
        return false;
    }

    /// <summary>The card of the chosen game; null when its rating is not a number (the card is not shown).</summary>
    public Data? LoadingData
    {
        get
        {
            int g = gameIndex;
            if (g < 0 || g >= ElementLength) return null;
            if (!float.TryParse(RattingNum[g], NumberStyles.Float, CultureInfo.InvariantCulture, out var r) || !float.IsFinite(r))
            {
                Log.Warn($"More-games rating '{RattingNum[g]}' of {GameName[g]} is not a number.");
                return null;
            }
            return new Data
            {
                account = AccountTitle,
                title = GameName[g] ?? "",
                downnloadLink = PlayStoreLink[g] ?? "",
                icon = SpriteOf(Icons[g]),
                splash = SpriteOf(ScreenShots_Saved[g]),
                rateValue = 2f * r / 10f,
            };
        }
    }

    public static Sprite? SpriteOf(Texture? t) => t is null ? null : Sprite.Create(t, new Vector2(0f, 0f), 100f);

    /// <summary>The store address of game i, or "" when there is none.</summary>
    public string LinkOf(int i) => i >= 0 && i < ElementLength ? PlayStoreLink[i] ?? "" : "";

    public void HideMoreGamesInterstitial()
    {
        isMoreGamesInterstitialShown = false;
        if (moreGamesInterstitial is not null && !moreGamesInterstitial.IsDestroyed) Destroy(moreGamesInterstitial);
        moreGamesInterstitial = null;
    }

    public void OpenUrl(string URL) => ExternalLinks.Open(Runtime, URL);
}
