/*
 * Checks that developer scenes stay out of the game's scene catalogue and that the gallery scene,
 * once registered, shows the whole art catalogue. It also covers how view text becomes a view
 * number and where the views stand.
 */
using Ridgeline.DevScenes;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Art;

public class GallerySceneTests
{
    [Fact]
    public void The_game_catalogue_holds_no_developer_scene()
    {
        using var host = new TestHost(GameScenes.Register);
        foreach (var name in DeveloperScenes.Names) Assert.True(host.Runtime.Scenes.Get(name) is null, name);
        // Registering on the same host shows that the names can be found, so the null results
        // above were not caused by wrong names.
        DeveloperScenes.Register(host.Runtime);
        foreach (var name in DeveloperScenes.Names) Assert.True(host.Runtime.Scenes.Get(name) is not null, name);
    }

    [Fact]
    public void Gallery_shows_every_model_with_camera_and_sun()
    {
        using var host = new TestHost(rt => { GameScenes.Register(rt); DeveloperScenes.Register(rt); });
        host.Load(GalleryScene.Name);
        host.Step(3);
        Assert.NotNull(host.Runtime.Render.mainCamera);
        Assert.Contains(host.Runtime.Render.lights, l => l.type == LightType.Directional);
        foreach (var m in ArtCatalogue.All)
            Assert.True(host.Find(m.Name + "(Clone)") is not null, $"{m.Name} is missing from the gallery");
        Assert.True(host.Runtime.Render.renderers.Count > ArtCatalogue.All.Count);
    }

    /// <summary>
    /// Missing, empty, non-numeric, negative and too large texts all give view 0; only a number
    /// within range is kept.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("3", 3)]
    [InlineData("-1", 0)]
    [InlineData("99", 0)]
    [InlineData("x", 0)]
    public void View_number_falls_back_to_the_overview(string? text, int expected) =>
        Assert.Equal(expected, GalleryScene.ViewFrom(text));

    [Fact]
    public void Views_look_at_their_targets_from_distinct_places()
    {
        Assert.Equal(GalleryScene.Views.Length, GalleryScene.Views.Select(v => v.name).Distinct().Count());
        // More than 2 units between eye and target keeps a view from sitting inside its subject;
        // the valley view is exempt.
        foreach (var v in GalleryScene.Views.Where(v => v.name != GalleryScene.ValleyView)) Assert.True((v.eye - v.target).Length() > 2f, v.name);
    }
}
