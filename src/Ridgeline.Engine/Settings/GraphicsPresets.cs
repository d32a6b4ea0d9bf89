namespace Ridgeline.Engine;

/// <summary>
/// The graphics presets and what the graphics settings mean to the renderer. "high" is the
/// full look; "medium" and "low" coarsen the far ground, draw less far and fewer puffs, and
/// "low" turns multisampling off.
/// </summary>
public static class GraphicsPresets
{
    public static readonly string[] Names = { "low", "medium", "high" };
    public const float NearestDrawDistance = 400f, FarthestDrawDistance = 1100f;
    /// <summary>Draw distances offered, metres.</summary>
    public static readonly float[] DrawDistances = { 400f, 600f, 800f, 1100f };
    /// <summary>Effects amounts offered.</summary>
    public static readonly float[] EffectsAmounts = { 0.25f, 0.5f, 0.75f, 1f };
    /// <summary>Pixels the ground's error may span at each terrain detail (low, medium, high).</summary>
    public static readonly float[] LodPixels = { 24f, 14f, 10f };
    /// <summary>Pixels a model's coarser level may stray at each terrain detail: vehicles and soldiers show it sooner than the ground.</summary>
    public static readonly float[] ModelLodPixels = { 6f, 4f, 3f };

    /// <summary>Sets the preset's values; unknown names leave the settings as they are.</summary>
    public static void Apply(GameSettings s, string preset)
    {
        switch (preset)
        {
            case "low": s.msaa = 0; s.terrainDetail = 0; s.drawDistance = 600f; s.effectsAmount = 0.5f; break;
            case "medium": s.msaa = 4; s.terrainDetail = 1; s.drawDistance = 800f; s.effectsAmount = 0.75f; break;
            case "high": s.msaa = 4; s.terrainDetail = 2; s.drawDistance = 1100f; s.effectsAmount = 1f; break;
            default: return;
        }
        s.graphicsPreset = preset;
    }

    /// <summary>The preset whose values the settings hold, or "custom".</summary>
    public static string Matching(GameSettings s)
    {
        foreach (var name in Names)
        {
            var probe = s.Clone();
            Apply(probe, name);
            if (probe.msaa == s.msaa && probe.terrainDetail == s.terrainDetail && probe.drawDistance == s.drawDistance && probe.effectsAmount == s.effectsAmount) return name;
        }
        return "custom";
    }

    /// <summary>
    /// The preset a machine gets on its first start from the time a test frame took there (the
    /// middle of a second of them): the full look where it fits a 60 Hz frame with room to spare.
    /// </summary>
    public static string ForTestFrame(double frameMs) => frameMs <= 6.0 ? "high" : frameMs <= 12.0 ? "medium" : "low";

    /// <summary>Hands the settings to the renderer's side of a runtime.</summary>
    public static void ApplyTo(RenderSettings r, GameSettings s)
    {
        r.lodPixels = LodPixels[Math.Clamp(s.terrainDetail, 0, 2)];
        r.modelLodPixels = ModelLodPixels[Math.Clamp(s.terrainDetail, 0, 2)];
        r.drawDistance = s.drawDistance;
        r.effectsAmount = s.effectsAmount;
    }
}
