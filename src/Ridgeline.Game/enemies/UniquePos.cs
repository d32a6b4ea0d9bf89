using System.Numerics;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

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
