namespace Ridgeline.Engine;

/// <summary>
/// The addresses the game talks to or opens, kept in the settings file so that no service is
/// built into the program. An empty address means "not set up": nothing is requested and the
/// feature behaves as when its download failed.
/// </summary>
public sealed class OnlineSettings
{
    /// <summary>Number of distinct privacy-policy pages (ten publisher accounts share them).</summary>
    public const int PolicyPageCount = 8;

    /// <summary>Geo-IP service answering with text that holds "countryCode":"XX".</summary>
    public string geoIpUrl { get; set; } = "";
    /// <summary>The remote ads-settings XML file.</summary>
    public string adsSettingsUrl { get; set; } = "";
    /// <summary>The more-games catalogue XML file.</summary>
    public string moreGamesUrl { get; set; } = "";
    /// <summary>App-details link prefix of the store; the game's identifier is appended.</summary>
    public string storeLinkPrefix { get; set; } = "";
    /// <summary>This game's identifier in the store.</summary>
    public string appId { get; set; } = "com.ridgeline.game";
    /// <summary>The developer's page listing all of its games.</summary>
    public string developerPageUrl { get; set; } = "";
    /// <summary>The eight privacy-policy pages, in account order (accounts 4/5 and 7/8 share one).</summary>
    public string[] privacyPolicyUrls { get; set; } = NewPolicyList();

    static string[] NewPolicyList() => Enumerable.Repeat("", PolicyPageCount).ToArray();

    /// <summary>The game's own store page, or "" when the prefix is not set.</summary>
    public string GamePageUrl() => string.IsNullOrWhiteSpace(storeLinkPrefix) ? "" : storeLinkPrefix.Trim() + (appId ?? "").Trim();

    public OnlineSettings Sanitized()
    {
        geoIpUrl = Clean(geoIpUrl);
        adsSettingsUrl = Clean(adsSettingsUrl);
        moreGamesUrl = Clean(moreGamesUrl);
        storeLinkPrefix = Clean(storeLinkPrefix);
        appId = Clean(appId);
        developerPageUrl = Clean(developerPageUrl);
        var list = NewPolicyList();
        if (privacyPolicyUrls is not null)
            for (int i = 0; i < list.Length && i < privacyPolicyUrls.Length; i++) list[i] = Clean(privacyPolicyUrls[i]);
        privacyPolicyUrls = list;
        return this;
    }

    static string Clean(string? s) => (s ?? "").Trim();

    public OnlineSettings Clone()
    {
        var c = (OnlineSettings)MemberwiseClone();
        c.privacyPolicyUrls = (string[])(privacyPolicyUrls ?? NewPolicyList()).Clone();
        return c;
    }
}
