using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>A handful of coins that spring up from a gift button and fade, on real time.</summary>
public sealed class CoinBurst : Behaviour
{
    public Image[] coins = Array.Empty<Image>();
    public float life = 1.2f;
    float _t;

    public const int Count = 9;

    /// <summary>The template the login gift panel copies onto a collected button.</summary>
    public static readonly Template Template = new("CoinsEffect", root =>
    {
        var r = root.AddComponent<UIRect>();
        r.sizeDelta = new Vector2(10f, 10f);
        var burst = root.AddComponent<CoinBurst>();
        burst.coins = new Image[Count];
        for (int i = 0; i < Count; i++)
        {
            var img = UIBuild.Image(root, "Coin " + i, UIBuild.Center, Vector2.Zero, new Vector2(34f, 34f), Color.white, ScreenArt.Coin);
            img.raycastTarget = false;
            burst.coins[i] = img;
        }
    });

    protected override void OnEnable()
    {
        _t = 0f;
        Place();
    }

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float k = Math.Clamp(_t / life, 0f, 1f);
        for (int i = 0; i < coins.Length; i++)
        {
            // fan out upwards, then fall back a little under a light gravity
            float a = (i / (float)(coins.Length - 1) - 0.5f) * 2.2f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            float dist = 150f * (1f - (1f - k) * (1f - k));
            var p = dir * dist + new Vector2(0f, -120f * k * k);
            var img = coins[i];
            img.rectTransform.anchoredPosition = p;
            img.color = new Color(1f, 1f, 1f, 1f - k * k);
            float s = 1f - 0.3f * k;
            img.transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
