using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Menus;

/// <summary>Plays its object's own audio source on start, when the sound switch is on.</summary>
public class AudioOnOff : Behaviour
{
    protected override void Start()
    {
        if (Constants.isSoundOn()) GetComponent<AudioSource>()?.Play();
    }
}
