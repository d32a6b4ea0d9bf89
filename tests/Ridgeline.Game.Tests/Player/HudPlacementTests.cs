/*
 * Checks that the note of the fire step does not hide the mini-gun it talks about. The constructor
 * loads level 1; the test then sets a language, shows the step by hand, lets a frame run and
 * compares the screen positions of the gun's muzzle and barrels with the note's boxes.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Player;

/// <summary>Where the HUD's notes sit against the weapon in view, in the real "GamePlay" scene.</summary>
public sealed class HudPlacementTests : IDisposable
{
    readonly TestHost _host;

    public HudPlacementTests()
    {
        GamePhrases.EnsureLoaded();
        _host = new TestHost(GameSetup.Install);
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    public void The_fire_step_leaves_the_mini_guns_barrels_in_sight(string language)
    {
        _host.Runtime.System<LocalizationKit>().SetLanguage(language);
        var step = _host.Runtime.FindIncludingInactive("FireStep")!;
        // The parent panel has to be active as well, or the step would stay hidden and its boxes
        // would go unchecked.
        step.transform.parent!.gameObject.SetActive(true);
        step.SetActive(true);
        _host.Step();
        var cam = _host.FindObjectOfType<WeaponController>()!.GetComponentInParent<Camera>()!;
        var gun = _host.Runtime.FindIncludingInactive("MiniGunModel")!;
        foreach (var part in new[] { PartNames.Muzzle, PartNames.Barrels })
        {
            var at = cam.WorldToScreenPoint(ModelKit.FindPart(gun, part)!.transform.position);
            // The camera's y and the boxes' y count from opposite edges, so on a screen 720 high a
            // y of 500 becomes 220.
            var pt = new Vector2(at.X, _host.Runtime.Screen.height - at.Y);
            foreach (var box in step.GetComponentsInChildren<UIRect>(false))
                Assert.False(box.screenRect.Contains(pt), $"{box.gameObject.name} {box.screenRect} covers the {part} at {pt}");
        }
    }
}
