using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>Plays its object's own audio source on start, when the sound switch is on.</summary>
public class AudioOnOff : Behaviour
{
    protected override void Start()
    {
        if (Constants.isSoundOn()) GetComponent<AudioSource>()?.Play();
    }
}
