using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Rescue;

/// <summary>On a rescue level's entry: the wind of that level, handed to the helicopter when the level is switched on.</summary>
public class LevelWind : Behaviour
{
    public Vector3 wind;
    public HeliController? heli;

    protected override void OnEnable()
    {
        if (heli is not null) heli.wind = wind;
    }
}
