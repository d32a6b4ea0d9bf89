using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>Removes a one-off effect (explosion, impact) a while after it appears.</summary>
public class TimedRemoval : Behaviour
{
    public float after = 4f;

    protected override void Start() => Destroy(gameObject, after);
}
