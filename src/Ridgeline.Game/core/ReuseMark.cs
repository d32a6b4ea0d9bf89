using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// Tells a component of a pooled copy that its object is on a new use: the object went back to
/// its pool since the component last asked. A copy's first use answers false (it is as built).
/// </summary>
public struct ReuseMark
{
    int _seen;

    public bool Returned(GameObject go)
    {
        int n = go.poolUses;
        if (n == _seen) return false;
        _seen = n;
        return true;
    }
}
