using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>The scene's retreat points; the first one is every soldier's first retreat.</summary>
public class FakeCoverPos : Behaviour
{
    public Transform[] fakePOS = Array.Empty<Transform>();

    protected override void Awake() => UniversalController.Instance.ref_FakeCoverPos = this;
}
