using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>Removes a one-off effect (explosion, impact) a while after it appears; a pooled copy again on every use.</summary>
public class TimedRemoval : Behaviour
{
    public float after = 4f;
    bool _started;

    protected override void Start()
    {
        _started = true;
        Destroy(gameObject, after);
    }

    // the first use waits for Start, so code that adds this component can still set the delay
    protected override void OnEnable()
    {
        if (_started) Destroy(gameObject, after);
    }
}
