using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Engine.Web;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Ads;

/// <summary>
/// The questions the ads manager asks with its dialog: the age question in front of the data
/// consent (only in the listed European countries, found by a geo-IP lookup), the IP-address
/// permission and the rate-us request. Every answer is a record in the store, nothing more.
/// </summary>
public partial class AdsManager
{
    public const string AgePopUpName = "AgePopUp";
    public const string IPPermissionPopUpName = "IPPermission";
    public const string RateUsPopUpName = "RateUsPopUp";
    public const string ConsentPopUpName = "Consent";
    public const string WatchVideoPopUpName = "WatchVideoPopUp";

    /// <summary>Countries whose players are asked; Greece is "EL" and the United Kingdom "UK" here.</summary>
    public static readonly string[] ConsentCountries =
    {
        "BE", "EL", "LT", "PT", "BG", "ES", "LU", "RO", "CZ", "FR", "HU", "SI", "DK", "HR", "MT", "SK",
        "DE", "IT", "NL", "FI", "EE", "CY", "AT", "SE", "IE", "LV", "PL", "UK", "CH", "NO", "IS", "LI",
    };

    /// <summary>Seconds the geo-IP request may take; the web layer ends it with an error after that.</summary>
    public float geoIpTimeout = 10f;
    /// <summary>The geo-IP answer is a line of JSON; anything longer is not one.</summary>
    public const int GeoIpMaxBytes = 16 * 1024;

    /// <summary>Set once the lookup routine has ended (tests and the debug view).</summary>
    public bool consentCheckDone { get; private set; }

    /// <summary>Looks up the player's country, then decides whether to ask for consent.</summary>
    public IEnumerator CheckConsent()
    {
        consentCheckDone = false;
        string reply = "";
        var url = ExternalLinks.Settings(Runtime).geoIpUrl;
        if (url.Length == 0) Log.Info("No geo-IP address is set up; the country stays unknown.");
        else
        {
            var req = WebRequest.Get(url);
            req.timeout = geoIpTimeout;
            req.maxBytes = GeoIpMaxBytes;
            yield return req.Send(Runtime);
            // an error reply's body is not the service's answer
            if (req.isError) Log.Info($"Geo-IP lookup failed: {req.error}");
            else reply = req.text;
        }
        if (reply.Length > 0)
        {
            if (!TryReadCountryCode(reply, out var code))
            {
                consentCheckDone = true;
                yield break;
            }
            countryCode = code;
        }
        StartConsent();
        consentCheckDone = true;
    }

    /// <summary>
    /// The text after the second piece's quote, colon and quote: for "countryCode":"DE" that is DE.
    /// The reply is not read as JSON otherwise.
    /// </summary>
    public static bool TryReadCountryCode(string reply, out string code)
    {
        code = "";
        var pieces = reply.Split("countryCode", StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length < 2 || pieces[1].Length < 5) return false;
        code = pieces[1].Substring(3, 2);
        return true;
    }

    public void StartConsent()
    {
        if (countryCode is null || Array.IndexOf(ConsentCountries, countryCode) < 0) return;
        if (Prefs.GetString(PrefKeys.ConsentReceived, PrefDefaults.ConsentReceived) != PrefFlag.LowerFalse) return;
        ShowAgePopUp();
        Log.Info("asking consent");
    }

    public void AskConsent() => ShowAgePopUp();

    public void ShowAgePopUp()
    {
        var k = Ridgeline.Engine.UI.Localization.Kit;
        ShowFixedPopUp(AgePopUpName, k.Get("age_title"), k.Get("yes"), k.Get("no"), k.Get("age_question"));
    }

    /// <summary>The age question's "No" leads here; no further question is shown.</summary>
    public void ShowConsentPopup() { }

    public void SetConsent(bool _consent)
    {
        Prefs.SetString(PrefKeys.UserConsent, PrefFlag.ToText(_consent));
        Prefs.SetString(PrefKeys.ConsentReceived, PrefFlag.LowerTrue);
        Log.Info("Consent Received");
    }

    public void ShowIPPermissionPopUp()
    {
        if (Prefs.GetString(PrefKeys.IPPermission, "") == PrefFlag.LowerTrue)
        {
            Log.Info("IPPermission has been set, No need to show this pop up any more");
            return;
        }
        var k = Ridgeline.Engine.UI.Localization.Kit;
        ShowFixedPopUp(IPPermissionPopUpName, k.Get("ip_title"), k.Get("yes"), k.Get("no"), k.Get("ip_question"));
    }

    public void IPPermissionResult(bool permission)
    {
        Prefs.SetString(PrefKeys.IPPermission, PrefFlag.ToLower(permission));
        Prefs.SetString(PrefKeys.PermissionGranted, PrefFlag.LowerTrue);
    }

    /// <summary>Whether the player has accepted the rate-us request before.</summary>
    public bool HasRated => Prefs.GetString(PrefKeys.RateUsClicked, "") == PrefFlag.LowerTrue;

    public void ShowRateUsPopUp()
    {
        if (HasRated)
        {
            Log.Info("User has rated this app, No need to show this pop up any more");
            return;
        }
        var k = Ridgeline.Engine.UI.Localization.Kit;
        ShowFixedPopUp(RateUsPopUpName, k.Get("rate_title"), k.Get("yes"), k.Get("no"), k.Get("rate_question"));
    }

    /// <summary>The game's page in the store: the store's link prefix (a setting) and the game's identifier.</summary>
    public void OpenOwnStorePage() => ExternalLinks.Open(Runtime, ExternalLinks.Settings(Runtime).GamePageUrl());

    DialogBox? ShowFixedPopUp(string name, string heading, string yes, string no, string message)
    {
        var d = MakeDialog();
        d?.SetPopUpDetails(name, heading, yes, no, message, null, null);
        return d;
    }

    DialogBox? MakeDialog()
    {
        if (DialogBox is null) { Log.WarnOnce("ads-no-dialog", "Ads manager has no dialog template."); return null; }
        var copy = Runtime.Instantiate(DialogBox, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // under the screen that asked, unless that screen has closed since (a closed store): there the copy would never show
        if (CanvasObj is not null && !CanvasObj.IsDestroyed && CanvasObj.activeInHierarchy) copy.transform.SetParent(CanvasObj.transform, false);
        var d = copy.GetComponent<DialogBox>();
        if (d is null) { Log.Error("The dialog template has no DialogBox component."); return null; }
        // the screen the dialog opens over shows the coins a dialog's video may pay
        if (CanvasObj is not null && !CanvasObj.IsDestroyed) d.mainMenuUiController ??= CanvasObj.GetComponent<ICoinsLabel>();
        return d;
    }
}
