using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Enemies;

/// <summary>The scene's retreat points; the first one is every soldier's first retreat.</summary>
public partial class FakeCoverPos : Behaviour
{
    public Transform[] fakePOS = Array.Empty<Transform>();

    protected override void Awake() => UniversalController.Instance.ref_FakeCoverPos = this;
}
