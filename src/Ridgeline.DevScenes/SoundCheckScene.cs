using Ridgeline.Engine;
using Ridgeline.Game.Art;

namespace Ridgeline.DevScenes;

/// <summary>
/// "SoundCheck", for measuring the output: the menu music started <see cref="SeamLead"/> seconds
/// before its loop seam, under the rescue helicopter's rotor loop on the effects bus, so the
/// sliders and switches act on each as in the game. Both are steady loops, so any few seconds
/// of them measure the same whatever the frames do (one-shots fired from frames pile up
/// differently from run to run, which moved the level by a decibel).
/// </summary>
public static class SoundCheckScene
{
    public const string Name = "SoundCheck";
    /// <summary>Seconds from the music's start to its seam.</summary>
    public const float SeamLead = 1.5f;

    public static void Build(GameRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();

        var music = rt.CreateObject("Music").AddComponent<AudioSource>();
        music.bus = AudioBus.Music;
        music.loop = true;
        music.playOnAwake = false;
        music.clip = Sounds.menuMusic;
        music.gameObject.AddComponent<SeamStart>();

        var rotor = rt.CreateObject("Rotor").AddComponent<AudioSource>();
        rotor.loop = true;
        rotor.volume = 0.6f;
        rotor.clip = Ridgeline.Game.Rescue.RescueSounds.Rotor;
        rt.Log.Info($"Sound check: menu music from {SeamLead:0.0} s before its seam ({Sounds.menuMusic.length:0.00} s loop), the rotor loop on the effects bus.");
    }

    sealed class SeamStart : Behaviour
    {
        protected override void Start()
        {
            var a = GetComponent<AudioSource>()!;
            a.Play();
            a.time = a.clip!.length - SeamLead;
        }
    }
}
