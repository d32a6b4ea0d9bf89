using Ridgeline.Engine;
using Ridgeline.Game.Art;

namespace Ridgeline.DevScenes;

/// <summary>
/// "SoundCheck", for measuring the output: the menu music started <see cref="SeamLead"/> seconds
/// before its loop seam, under a steady pattern of battle sounds (a mini-gun round every 0.1 s, an
/// explosion every second), each on its own bus so the sliders and switches act on them as in the
/// game. The pattern repeats every second, so any whole seconds of it measure the same.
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

        var fx = rt.CreateObject("Battle");
        var src = fx.AddComponent<AudioSource>();
        src.playOnAwake = false;
        fx.AddComponent<BattlePattern>();
        rt.Log.Info($"Sound check: menu music from {SeamLead:0.0} s before its seam ({Sounds.menuMusic.length:0.00} s loop), a round every 0.1 s, an explosion every 1 s.");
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

    sealed class BattlePattern : Behaviour
    {
        AudioSource? _src;
        float _next;
        int _count;

        protected override void Start() { _src = GetComponent<AudioSource>(); _next = Time.unscaledTime; }

        protected override void Update()
        {
            // on real time, a tenth of a second apart however the frames fall
            while (Time.unscaledTime >= _next)
            {
                _src!.PlayOneShot(Sounds.miniGunShot, 0.3f);
                if (_count++ % 10 == 0) _src.PlayOneShot(Sounds.explosion, 0.35f);
                _next += 0.1f;
            }
        }
    }
}
