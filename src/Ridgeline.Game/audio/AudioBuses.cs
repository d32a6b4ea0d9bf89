using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Audio;

/// <summary>
/// Every sound answers to its slider and to the music / sound switches, whoever plays it: a
/// source that forgets to ask the switch is still silent when the player turned sound off.
/// </summary>
public static class AudioBuses
{
    public static void Install(GameRuntime runtime) =>
        runtime.System<AudioSystem>().busVolume = bus => bus == AudioBus.Music
            ? (Constants.isMusicOn() ? GameSettings.For(runtime).current.musicVolume : 0f)
            : (Constants.isSoundOn() ? GameSettings.For(runtime).current.effectsVolume : 0f);
}
