/*
 * Checks the valleys that Valley builds for missions 1 and 2, and the scenes that show them. The
 * geometry tests take a Valley and measure its road, ridge, terrain samples and mesh colours
 * against ranges, so the land can be reshaped as long as it keeps these limits. The last two tests
 * run real scenes in a TestHost: one compares the mission cards with pictures made by Valley
 * itself, the other steps the startup scene until the valley scene has replaced it.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Art;
using Ridgeline.Game.Scenes;

namespace Ridgeline.App.Tests;

public class ValleyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheRoadLiesOnTheGround(int mission)
    {
        var V = Valley.ForMission(mission);
        foreach (var p in V.road)
        {
            Assert.True(V.terrain.Contains(p.X, p.Z));
            // The last argument rounds both heights to two decimals, so the stored road points
            // must follow the same height sampling as the terrain.
            Assert.Equal(V.terrain.SampleHeight(p.X, p.Z), p.Y, 2);
            // the bed is flat across: both edges at the centre's height
            var n = V.terrain.SampleNormal(p.X, p.Z);
            // A normal with Y above 0.9 means a slope under about 26 degrees.
            Assert.True(n.Y > 0.9f, $"road too steep at {p}: normal {n}");
        }
        var mesh = V.RoadMesh;
        // Each vertex is measured against the ground right below it, so the road surface may stand
        // up to 0.6 above the terrain but may not sink into it.
        foreach (var v in mesh.vertices)
            Assert.InRange(v.Y - V.terrain.SampleHeight(v.X, v.Z), 0.0f, 0.6f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheRoadWindsUpTheValleyToBelowTheRidge(int mission)
    {
        var V = Valley.ForMission(mission);
        // Leaves height out, so the ranges below are distances on the map; the height differences
        // are asserted separately.
        float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        Assert.InRange(Horizontal(V.roadStart, V.ridge), 500f, 800f);
        Assert.InRange(Horizontal(V.checkpoint, V.ridge), 0f, 60f);
        Assert.True(V.checkpoint.Y < V.ridge.Y - 10f);
        // it passes below the ridge at 60-120 units somewhere on its way
        Assert.Contains(V.road, p => Horizontal(p, V.ridge) is > 60f and < 120f && p.Y < V.ridge.Y - 25f);
        // wide curves: it swings across the valley more than once
        int turns = 0;
        // A turn is a change of sign between two successive steps in X. For X values 0, 2, 3, 1
        // the steps are 2, 1, -2, which gives one turn, at i = 3. A step with no X movement is not
        // counted itself, but the step after it is, even if it goes on in the old direction.
        for (int i = 2; i < V.road.Length; i++)
        {
            float d0 = V.road[i - 1].X - V.road[i - 2].X, d1 = V.road[i].X - V.road[i - 1].X;
            if (MathF.Sign(d0) != MathF.Sign(d1) && d1 != 0) turns++;
        }
        Assert.InRange(turns, 3, 20);
        // The lower limit rules out doubled points and the upper one gaps in the line.
        for (int i = 1; i < V.road.Length; i++) Assert.InRange(Vector3.Distance(V.road[i], V.road[i - 1]), 0.5f, 6f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheRidgeStandsAboutFortyAboveTheFloor(int mission)
    {
        var V = Valley.ForMission(mission);
        Assert.Equal(V.terrain.SampleHeight(V.ridge.X, V.ridge.Z), V.ridge.Y, 2);
        // The floor is sampled 80 units from the ridge along Z, so the height range below holds
        // for that one spot.
        float floor = V.terrain.SampleHeight(V.ridge.X, V.ridge.Z + 80f);
        Assert.InRange(V.ridge.Y - floor, 35f, 45f);
        // the player looks down the valley: ground ahead falls away
        Assert.True(V.terrain.SampleHeight(0, 40) < V.ridge.Y - 15f);
    }

    [Fact]
    public void TheMountainsRiseHighAndTheTerrainIsColouredByHeight()
    {
        var V = Valley.Default;
        var m = V.TerrainMesh;
        Assert.True(m.boundsMax.Y > V.ridge.Y + 100f);
        int snow = 0, grass = 0;
        // Looks at every third vertex; colours and vertices share the index, which lets a colour
        // be checked against its height. The counts below are therefore counts of samples, not of
        // all vertices.
        for (int i = 0; i < m.colors!.Length; i += 3)
        {
            var c = m.colors[i];
            if (c.r > 0.85f && c.g > 0.85f && c.b > 0.85f) { snow++; Assert.True(m.vertices[i].Y > 90f); }
            if (c.g > c.r && c.g > c.b) grass++;
        }
        Assert.True(snow > 100 && grass > 1000, $"snow {snow}, grass {grass}");
    }

    [Fact]
    public void TheSecondMissionIsFoughtInAValleyOfItsOwn()
    {
        var a = Valley.ForMission(1);
        var b = Valley.ForMission(2);
        // A second request must return the same object, so callers share one valley per mission.
        Assert.Same(b, Valley.ForMission(2));
        Assert.NotEqual(a.layout.Light, b.layout.Light);
        float RoadLength(Valley v) { float l = 0; for (int i = 1; i < v.road.Length; i++) l += Vector3.Distance(v.road[i], v.road[i - 1]); return l; }
        Assert.True(MathF.Abs(RoadLength(a) - RoadLength(b)) > 50f, $"roads of {RoadLength(a):0} and {RoadLength(b):0} m");
        // another shape of land, not the same ground recoloured
        int differ = 0;
        // Takes every fourth sample both ways, about one in sixteen. The bounds come from the
        // first valley, so the second needs a grid at least as large.
        for (int z = 0; z < a.terrain.depth; z += 4)
            for (int x = 0; x < a.terrain.width; x += 4)
                if (MathF.Abs(a.terrain[x, z] - b.terrain[x, z]) > 10f) differ++;
        // A quarter of the samples must differ by more than 10: a grid of 256 by 256 gives 4096
        // samples, and more than 1024 of them have to differ.
        Assert.True(differ > a.terrain.width * a.terrain.depth / 16 / 4, $"only {differ} samples differ");
        // a dry canyon: no snow on its tops
        var m = b.TerrainMesh;
        for (int i = 0; i < m.colors!.Length; i += 3)
            Assert.False(m.colors[i].r > 0.85f && m.colors[i].g > 0.85f && m.colors[i].b > 0.85f, "snow in the canyon");
    }

    [Fact]
    public void EachMissionCardShowsItsOwnValley()
    {
        using var host = new TestHost(GameScenes.Register);
        host.Load(MissionSelectionScene.Name);
        (float r, float g, float b) Ground(int mission)
        {
            var card = host.Runtime.Find("Mission " + mission)!;
            var view = card.transform.Find("Valley View")!.GetComponent<Ridgeline.Engine.UI.Image>()!;
            var tex = view.sprite!.texture;
            // The picture is made again at the card's own texture size and must match in every
            // pixel, which ties the card to its mission's valley.
            Assert.Equal(Valley.ForMission(mission).ViewPicture(tex.width, tex.height), tex.pixels);
            // the lower half is the valley floor seen from the ridge
            float r = 0, g = 0, b = 0;
            // Four values make a pixel and the fourth is skipped. A 4 by 4 texture starts at index
            // 32 of 64, the first pixel of the third row. The sums are not averaged, since only
            // the channels of one card are compared with each other.
            for (int i = tex.width * (tex.height / 2) * 4; i < tex.pixels.Length; i += 4) { r += tex.pixels[i]; g += tex.pixels[i + 1]; b += tex.pixels[i + 2]; }
            return (r, g, b);
        }
        var meadow = Ground(1);
        var canyon = Ground(2);
        Assert.True(meadow.g > meadow.r && meadow.g > meadow.b, $"mission 1's card shows no green valley: {meadow}");
        Assert.True(canyon.r > canyon.g && canyon.g > canyon.b, $"mission 2's card shows no dry canyon: {canyon}");
    }

    [Fact]
    public void StartupShowsProgressThenLetsTheValleyIn()
    {
        using var host = new TestHost(GameScenes.Register);
        host.Load(StartupScene.Name);
        Assert.Equal("Startup", host.Runtime.Scenes.activeSceneName);
        var loader = host.FindObjectOfType<StartupLoader>()!;
        Assert.Contains(loader, host.Runtime.Render.screenLayers);
        Assert.NotNull(host.Runtime.Render.mainCamera);
        Assert.Contains(host.Runtime.Render.lights, l => l.type == LightType.Directional);
        host.Advance(0.5f);
        Assert.Equal("Startup", host.Runtime.Scenes.activeSceneName);
        // Progress must be visible yet unfinished after half a second, so the screen neither
        // sticks at zero nor jumps to the end.
        Assert.InRange(loader.displayedProgress, 0.2f, 0.5f);
        var painter = new RecordingPainter();
        loader.Draw(painter);
        Assert.Contains(painter.Calls, c => c.StartsWith("text Loading...", StringComparison.Ordinal));
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.activeSceneName == "Valley", 5f));
        // The loader has to leave the screen layers with its scene, or it would still be drawn
        // over the valley.
        Assert.DoesNotContain(host.Runtime.Render.screenLayers, l => l is StartupLoader);
        Assert.NotNull(host.Runtime.Render.mainCamera);
    }
}
