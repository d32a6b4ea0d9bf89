using Ridgeline.Engine;

namespace Ridgeline.Game.Rescue;

/// <summary>The helicopter's hose: its emitters, each a light drip with the water jet as child systems.</summary>
public class HoseController : Behaviour
{
    public ParticleSystem[] emiiters = Array.Empty<ParticleSystem>();
}
