using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.DevScenes;

/// <summary>
/// "PanCheck", for measuring where a sound lands in the output: a steady noise loop, fully placed
/// in the world, starts <see cref="LeadIn"/> s in, <see cref="Distance"/> m away and
/// <see cref="Angle"/>° to the listener's left for <see cref="Hold"/> s, then straight ahead, then
/// as far to the right. Off the straight side, so the far channel still carries a level to
/// measure (constant power: 19.5 dB under the near one at 60°). The listener is turned away from
/// the world axes, so only pan taken from the listener's own frame puts the first part left.
/// </summary>
public static class PanCheckScene
{
    public const string Name = "PanCheck";
    /// <summary>Seconds the sound stays at each place (left, ahead, right).</summary>
    public const float Hold = 1.5f;
    /// <summary>Metres from the listener, at the source's minimum distance so it is not faded.</summary>
    public const float Distance = 6f;
    /// <summary>Degrees off straight ahead of the two side places.</summary>
    public const float Angle = 60f;
    /// <summary>Seconds of silence before the sound starts.</summary>
    public const float LeadIn = 1f;

    public static void Build(GameRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.transform.position = new Vector3(20f, 2f, -5f);
        cam.transform.rotation = Maths.Euler(0f, 130f, 0f);
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();

        var go = rt.CreateObject("Speaker");
        var src = go.AddComponent<AudioSource>();
        src.loop = true;
        src.playOnAwake = false;
        src.volume = 0.5f;
        src.spatialBlend = 1f;
        src.minDistance = Distance;
        src.clip = Synth.Clip("pan check noise", Synth.Normalize(Synth.Noise(1f, Synth.NoiseColor.Pink, seed: 11), 0.5f));
        var walk = go.AddComponent<Walk>();
        walk.ears = cam.transform;
        rt.Log.Info($"Pan check: pink noise {Distance:0} m away, {Angle:0}° left of the listener, then ahead, then {Angle:0}° right, {Hold:0.0} s each.");
    }

    sealed class Walk : Behaviour
    {
        public Transform ears = null!;
        float _begin, _start = -1f;

        protected override void Start()
        {
            _begin = Runtime.Time.realtimeSinceStartup;
            Place(0);
        }

        protected override void Update()
        {
            float now = Runtime.Time.realtimeSinceStartup;
            if (_start < 0f)
            {
                // a sound server drops the first moments of a new stream: start once it flows
                if (now - _begin < LeadIn) return;
                _start = now;
                GetComponent<AudioSource>()!.Play();
            }
            Place(Math.Min(2, (int)((now - _start) / Hold)));
        }

        void Place(int part)
        {
            float a = (part - 1) * Angle * Maths.Deg2Rad;
            var at = ears.forward * MathF.Cos(a) + ears.right * MathF.Sin(a);
            transform.position = ears.position + at * Distance;
        }
    }
}
