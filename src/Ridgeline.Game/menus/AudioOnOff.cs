using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Menus;

/// <summary>Plays its object's own audio source on start, when the sound switch is on.</summary>
public class AudioOnOff : Behaviour
{
    protected override void Start()
    {
        if (Constants.isSoundOn()) GetComponent<AudioSource>()?.Play();
    }
}
