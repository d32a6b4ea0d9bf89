using System.Collections;
using System.Xml;
using Ridgeline.Engine;
using Ridgeline.Engine.Web;
using Ridgeline.Engine.XmlData;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Ads;

/// <summary>
/// Downloads the remote ads-settings file once when first active and records each value in the
/// store under its key. Nothing reads them yet; they wait there for the ad network's set-up.
/// A failed download or a file that does not read stores nothing and keeps the earlier values.
/// </summary>
public class LoadXML : Behaviour
{
    /// <summary>The file's address; empty takes the settings file's (and empty there means no request).</summary>
    public string URL = "";
    /// <summary>Seconds the download may take before the web layer ends it as an error.</summary>
    public float timeout = 15f;
    /// <summary>A settings file is a few hundred bytes.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Set when the routine has ended, whatever the outcome (tests).</summary>
    public bool done { get; private set; }

    static readonly (string element, string key, string label)[] Ids =
    {
        ("AdmobBanner", PrefKeys.AdmobBannerID, "AdmobBannerID = "),
        ("AdmobInterstitials", PrefKeys.AdmobInterstitials, "Admob InterStetials = "),
        ("Heyzap", PrefKeys.Heyzap, "Heyzap = "),
        ("Unity", PrefKeys.Unity, "Unity = "),
        ("Analytics", PrefKeys.Analytics, "Analytics = "),
    };

    static readonly (string element, string key, string label)[] Placements =
    {
        ("Banner", PrefKeys.Banner, "Banner ="),
        ("OnPlay", PrefKeys.OnPlay, "OnPlay ="),
        ("Pause", PrefKeys.Pause, "Pause ="),
        ("Home", PrefKeys.Home, "Home ="),
        ("Replay", PrefKeys.ReplayPlacement, "Replay ="),
        ("Exit", PrefKeys.Exit, "Exit ="),
    };

    protected override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        var url = URL.Length > 0 ? URL : ExternalLinks.Settings(Runtime).adsSettingsUrl;
        if (url.Length == 0)
        {
            Log.Info("ERROR: no ads-settings address is set up");
            done = true;
            yield break;
        }
        var req = WebRequest.Get(url);
        req.timeout = timeout;
        req.maxBytes = MaxBytes;
        yield return req.Send(Runtime);
        if (req.isError)
        {
            Log.Info("ERROR: " + req.error);
            done = true;
            yield break;
        }
        Log.Info("Loaded following XML " + req.text);
        if (!XmlDoc.TryParse(req.text, out var doc, out var why))
        {
            Log.Info("ERROR: " + why);
            done = true;
            yield break;
        }
        if (ProcessIDS(doc!.SelectElements("AdsData/AdID_Android"))) ProcessAdsSettings(doc.SelectElements("AdsData/AdSettings"));
        done = true;
    }

    /// <summary>Stores the five identifiers of each section in order; false (and stops) at a missing child.</summary>
    public bool ProcessIDS(List<XmlElement> nodes) => Process(nodes, Ids);

    /// <summary>Stores the six placement switches of each section in order; false (and stops) at a missing child.</summary>
    public bool ProcessAdsSettings(List<XmlElement> nodes) => Process(nodes, Placements);

    bool Process(List<XmlElement> nodes, (string element, string key, string label)[] table)
    {
        foreach (var node in nodes)
        {
            foreach (var (element, key, label) in table)
            {
                string value;
                try { value = XmlDoc.ChildText(node, element); }
                catch (XmlFormatException ex)
                {
                    Log.Info("ERROR: " + ex.Message);
                    return false;
                }
                Log.Info(label + value);
                Prefs.SetString(key, value);
            }
        }
        return true;
    }
}
