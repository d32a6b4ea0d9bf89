/*
 * Checks how graphics presets pass from GameSettings to RenderSettings. Apply writes a preset's
 * values into the settings, Matching finds the preset from those values, and ApplyTo turns them
 * into what the renderer uses. The other tests cover the defaults, the limits kept by Sanitized,
 * and the choice of a preset from a measured frame time.
 */
using Ridgeline.Engine;

namespace Ridgeline.Engine.Tests.Core;

public class GraphicsPresetsTests
{
    [Theory]
    [InlineData("low", 0, 0, 600f, 0.5f)]
    [InlineData("medium", 4, 1, 800f, 0.75f)]
    [InlineData("high", 4, 2, 1100f, 1f)]
    public void EachPresetSetsItsValuesAndIsKnownByThem(string preset, int msaa, int detail, float distance, float effects)
    {
        var s = new GameSettings();
        GraphicsPresets.Apply(s, preset);
        Assert.Equal((preset, msaa, detail, distance, effects), (s.graphicsPreset, s.msaa, s.terrainDetail, s.drawDistance, s.effectsAmount));
        Assert.Equal(preset, GraphicsPresets.Matching(s));
        // one value changed by hand is no preset any more
        s.effectsAmount = 0.25f;
        // The stored name still says the old preset here, so Matching must go by the values; no
        // preset has an effects amount of 0.25.
        Assert.Equal("custom", GraphicsPresets.Matching(s));
        // and the renderer gets what the values mean
        var r = new RenderSettings();
        GraphicsPresets.ApplyTo(r, s);
        // The detail level is an index into both pixel tables, while distance and effects pass
        // through unchanged.
        Assert.Equal((GraphicsPresets.LodPixels[detail], distance, 0.25f), (r.lodPixels, r.drawDistance, r.effectsAmount));
        Assert.Equal(GraphicsPresets.ModelLodPixels[detail], r.modelLodPixels);
        // "high" is what a scene gets before any settings are applied
        if (preset == "high") Assert.Equal((new RenderSettings().lodPixels, new RenderSettings().modelLodPixels), (r.lodPixels, r.modelLodPixels));
    }

    [Fact]
    public void TheDefaultsAreTheHighPresetNotYetPicked()
    {
        var s = new GameSettings();
        Assert.Equal("", s.graphicsPreset);
        Assert.Equal("high", GraphicsPresets.Matching(s));
        var r = new RenderSettings();
        GraphicsPresets.ApplyTo(r, s);
        Assert.Equal(new RenderSettings().lodPixels, r.lodPixels);
    }

    [Fact]
    public void HandEditedValuesComeBackInRange()
    {
        // Values above the range drop to its top: 8 becomes 4 and 7 becomes 2. NaN needs a case of
        // its own, because it compares false with both limits and would slip through a plain
        // clamp; here it becomes 1100.
        var s = new GameSettings { graphicsPreset = "ultra", msaa = 8, terrainDetail = 7, drawDistance = float.NaN, effectsAmount = -3f }.Sanitized();
        Assert.Equal(("", 4, 2, 1100f, 0.25f), (s.graphicsPreset, s.msaa, s.terrainDetail, s.drawDistance, s.effectsAmount));
        // Values below the range rise to its bottom, so a distance of 5 becomes 400.
        s = new GameSettings { msaa = -1, terrainDetail = -1, drawDistance = 5f }.Sanitized();
        Assert.Equal((0, 0, 400f), (s.msaa, s.terrainDetail, s.drawDistance));
    }

    /// <summary>
    /// Longer frames give lower presets. The cases place one boundary between 6 and 9 and the other
    /// between 9 and 30, and an infinite time must still give an answer.
    /// </summary>
    [Theory]
    [InlineData(3.0, "high")]
    [InlineData(6.0, "high")]
    [InlineData(9.0, "medium")]
    [InlineData(30.0, "low")]
    [InlineData(double.PositiveInfinity, "low")]
    public void TheFirstStartPicksByTheTestFrame(double ms, string preset) => Assert.Equal(preset, GraphicsPresets.ForTestFrame(ms));
}
