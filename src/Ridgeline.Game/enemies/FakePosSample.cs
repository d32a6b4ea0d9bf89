using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>Gives a soldier its first retreat destination: the first point of the registered <see cref="FakeCoverPos"/>.</summary>
public class FakePosSample : Behaviour
{
    public Vector3 getPos()
    {
        var cover = UniversalController.Instance.ref_FakeCoverPos;
        if (cover is null || cover.fakePOS.Length == 0)
        {
            Log.ErrorOnce("fakecover-missing", "FakePosSample: no FakeCoverPos with a retreat point is registered; retreating on the spot.");
            return transform.position;
        }
        return cover.fakePOS[0].position;
    }
}
