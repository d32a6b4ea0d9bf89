using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>
/// Every flying bullet's tracer as one billboard list, so a burst of bullets is one draw for
/// the renderer. Streaks trail behind each bullet along its heading.
/// </summary>
public sealed class TracerBatch : IRuntimeSystem, IBillboardSource
{
    readonly GameRuntime _runtime;
    readonly List<MoverBullet> _bullets = new(128);
    Billboard[] _boards = new Billboard[128];
    int _count;

    public TracerBatch(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Render.billboards.Add(this);
    }

    public int Order => 40;
    public int Count => _bullets.Count;

    internal void Add(MoverBullet b) { if (!_bullets.Contains(b)) _bullets.Add(b); }
    internal void Remove(MoverBullet b) => _bullets.Remove(b);

    public void FixedStep(float dt) { }

    public void FrameUpdate(float dt)
    {
        if (_boards.Length < _bullets.Count) _boards = new Billboard[Math.Max(_bullets.Count, _boards.Length * 2)];
        _count = 0;
        for (int i = 0; i < _bullets.Count; i++)
        {
            var b = _bullets[i];
            if (b.IsDestroyed) continue;
            var t = b.transform;
            var fwd = t.forward;
            var pos = t.position;
            // a fresh round has flown less than its streak: a full one would reach back through the gun
            // and past the view, where its near end swells over the gun body
            float length = MathF.Min(b.TracerLength, Vector3.Distance(pos, b.LaunchPoint));
            if (length < b.TracerWidth) continue;
            _boards[_count++] = new Billboard
            {
                position = pos - fwd * (length * 0.5f),
                size = new Vector2(length, b.TracerWidth),
                color = b.TracerColor,
                axis = fwd,
                additive = true,
            };
        }
    }

    public void SceneUnloading()
    {
        _bullets.Clear();
        _count = 0;
    }

    public bool BillboardsVisible => _count > 0;
    public ReadOnlySpan<Billboard> Billboards => new(_boards, 0, _count);
    public Texture? BillboardTexture => null;
}
