using System.Numerics;

namespace Ridgeline.Game.Enemies;

/// <summary>One hiding slot. Mind the name: <see cref="occupied"/> is true while the slot is FREE.</summary>
[Serializable]
public class UniquePos
{
    public Vector3 pos;
    public bool occupied;

    public UniquePos() { }
    public UniquePos(Vector3 pos, bool occupied) { this.pos = pos; this.occupied = occupied; }
}
