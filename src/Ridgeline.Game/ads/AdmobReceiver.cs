using Ridgeline.Engine;

namespace Ridgeline.Game.Ads;

/// <summary>The scene object tagged "Admob": answers "ShowInterstitial" through the ads manager, when there is one.</summary>
public class AdmobReceiver : Behaviour
{
    public const string Tag = "Admob";

    public void ShowInterstitial() => AdsManager.Instance?.ShowIntersitialAd();
}
