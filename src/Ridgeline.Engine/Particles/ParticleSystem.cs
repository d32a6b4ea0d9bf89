/*
 * Simulates particle effects on the CPU and turns live particles into billboards for the renderer.
 * Systems register with the renderer and with the per-frame stepper when their object becomes
 * active, and each frame the stepper has them emit, age and move their particles, run the
 * collision hook, then record the look and pose for drawing. Quads are built from that record only
 * when the billboards are read. Particle data sits in parallel arrays indexed alike, so code that
 * moves or resizes one array must treat the others the same way, including the array kept by the
 * collision code. Starting a system or emitting by hand first makes sure that the buffers and the
 * random seed exist.
 */
using System.Numerics;

namespace Ridgeline.Engine;

public enum ParticleSimulationSpace { Local, World }
public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box }
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A range to draw from; min = max for a constant.</summary>
public struct MinMax
{
    public float min, max;
    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator MinMax(float v) => new(v);
    /// <summary>
    /// Uses up one random draw even when min equals max, so turning a constant into a range leaves
    /// later draws in the same sequence. For min 2, max 4 and a draw of 0.5 the result is 3.
    /// </summary>
    internal readonly float Pick(ref uint rng) => min + (max - min) * ParticleSystem.Next01(ref rng);
}

/// <summary>
/// The time counts from the start of a cycle, after any start delay, and both count bounds are
/// inclusive.
/// </summary>
public struct ParticleBurst
{
    public float time;
    public int minCount, maxCount;
    public ParticleBurst(float time, int count) { this.time = time; minCount = maxCount = count; }
    public ParticleBurst(float time, int min, int max) { this.time = time; minCount = min; maxCount = max; }
}

/// <summary>Emission switches and amounts (a struct-like module, so <c>ps.emission.enabled = false</c> works).</summary>
public sealed class EmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    /// <summary>Particles per unit the system moves (trails).</summary>
    public float rateOverDistance;
    /// <summary>
    /// Keep these in ascending time: they are consumed by a single forward index, so a late entry
    /// holds back any earlier one placed after it.
    /// </summary>
    public readonly List<ParticleBurst> bursts = new();
}

/// <summary>
/// Camera-facing particles, simulated headless and handed to the renderer as billboards.
/// Arrays are sized once for <see cref="maxParticles"/>; a running system allocates nothing.
/// Child systems (on child objects) follow <see cref="Play(bool)"/>, <see cref="Stop(bool, ParticleStopBehavior)"/>,
/// <see cref="Pause(bool)"/> and <see cref="Clear(bool)"/> when asked to include children.
/// </summary>
public sealed partial class ParticleSystem : Component, IBillboardSource
{
    // ---- main settings ----
    public float duration = 5f;
    public bool loop = true;
    public bool looping { get => loop; set => loop = value; }
    public bool playOnAwake = true;
    public float startDelay;
    public MinMax startLifetime = new(1f, 1f);
    public MinMax startSpeed = new(5f, 5f);
    public MinMax startSize = new(1f, 1f);
    /// <summary>Start rotation in degrees.</summary>
    public MinMax startRotation = new(0f, 0f);
    public MinMax angularVelocity = new(0f, 0f);
    public Color startColor = Color.white;
    /// <summary>Start colours are drawn between startColor and this.</summary>
    public Color startColorB = Color.white;
    public bool randomBetweenColors;
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    /// <summary>
    /// Read only when the buffers are checked, on a fresh start, an Emit or a Reserve, so changing
    /// it on a running system has no effect until then.
    /// </summary>
    public int maxParticles = 500;
    public float simulationSpeed = 1f;

    // ---- shape ----
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.5f;
    public float coneAngle = 25f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Turns the emitter shape relative to the object (a cone pointing up without turning the object).</summary>
    public Quaternion shapeRotation = Quaternion.Identity;

    // ---- over lifetime ----
    public bool colorOverLifetime;
    public Color endColor = new(1, 1, 1, 0);
    public bool sizeOverLifetime;
    public float endSizeMultiplier = 1f;
    /// <summary>Stretches quads along their motion (tracers, sparks): length = size × (1 + speed × this).</summary>
    public float velocityStretch;
    public bool additive;
    public Texture? texture;

    public readonly EmissionModule emission = new();

    // ---- state ----
    Vector3[] _pos = Array.Empty<Vector3>(), _vel = Array.Empty<Vector3>();
    float[] _age = Array.Empty<float>(), _life = Array.Empty<float>(), _size = Array.Empty<float>(), _rot = Array.Empty<float>(), _spin = Array.Empty<float>();
    Color[] _col = Array.Empty<Color>();
    Billboard[] _boards = Array.Empty<Billboard>();
    /// <summary>
    /// Live particles are packed into slots 0 to _count - 1, in no lasting order because removal
    /// fills gaps from the end. _boardCount is the number that were live when the last simulation
    /// ended.
    /// </summary>
    int _count, _boardCount;
    // the quads are filled when someone reads them (the renderer; nobody in a headless run),
    // from the particles and the settings and pose as the last simulation left them
    bool _boardsStale;
    BoardLook _look;

    struct BoardLook
    {
        public bool local, sizeOverLifetime, colorOverLifetime, additive;
        public float endSizeMultiplier, velocityStretch;
        public Color endColor;
        public Matrix4x4 toWorld;
        public Quaternion rotation;
    }
    float _time, _emitAccumulator, _distanceAccumulator;
    int _nextBurst;
    /// <summary>
    /// _playing outlasts _emitting: a system that does not loop stops emitting at its duration but
    /// keeps playing until its last particle is gone.
    /// </summary>
    bool _playing, _paused, _emitting, _registered, _wakePending;
    Vector3 _lastPos;
    bool _hasLastPos;
    uint _rng;

    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    /// <summary>
    /// After a plain Stop with particles still in flight, both this and isPlaying are false until
    /// those particles expire.
    /// </summary>
    public bool isStopped => !_playing && _count == 0;
    public bool isEmitting => _playing && _emitting && !_paused;
    public int particleCount => _count;
    public float time => _time;

    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        // The list already holds the whole subtree, so each system is asked about itself alone
        // instead of walking its children again.
        foreach (var c in Children()) if (c != this && c.IsAlive(false)) return true;
        return false;
    }

    // ---- IBillboardSource ----
    public bool BillboardsVisible => _boardCount > 0 && gameObject.activeInHierarchy;
    public ReadOnlySpan<Billboard> Billboards
    {
        get
        {
            // The span looks straight into the reused array, so read it before the next simulation
            // leads to a rebuild.
            if (_boardsStale) BuildBillboards();
            return new(_boards, 0, _boardCount);
        }
    }
    public Texture? BillboardTexture => texture;

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        if (withChildren) { foreach (var c in Children()) c.PlaySelf(); }
        else PlaySelf();
    }

    void PlaySelf()
    {
        _wakePending = false;
        // Resuming keeps the clock, the accumulators and the burst index; only a fresh start
        // resets them. Particles still alive from an earlier run survive a fresh start.
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        Ensure();
        _playing = true; _emitting = true;
        // The delay is a negative clock: with startDelay 2 the time runs from -2 and emission
        // waits until it reaches 0.
        _time = -startDelay; _emitAccumulator = 0f; _nextBurst = 0;
        // Without this, the distance moved since the last simulated step would be emitted as a
        // trail on the first step.
        _hasLastPos = false;
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren) { foreach (var c in Children()) c.StopSelf(behavior); }
        else StopSelf(behavior);
    }

    void StopSelf(ParticleStopBehavior behavior)
    {
        // Stopping before the first simulation also cancels the pending start on awake.
        _wakePending = false;
        _playing = false; _emitting = false; _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ClearSelf();
    }

    public void Pause(bool withChildren = true)
    {
        // Idle systems are left unpaused, because Play on a paused system only lifts the pause and
        // would not start it.
        if (withChildren) { foreach (var c in Children()) c._paused = c._playing || c._count > 0; }
        else _paused = _playing || _count > 0;
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) { foreach (var c in Children()) c.ClearSelf(); }
        else ClearSelf();
    }

    /// <summary>
    /// Dropping the counts is enough, since Spawn overwrites every field of a slot. The board count
    /// goes too, so the quads vanish at once, while a playing system carries on emitting.
    /// </summary>
    void ClearSelf() { _count = 0; _boardCount = 0; }

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        Ensure();
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>This system and every system below it (pooled list: use before the next call).</summary>
    List<ParticleSystem> Children()
    {
        _family.Clear();
        gameObject.GetComponentsInChildren(_family, true);
        return _family;
    }
    readonly List<ParticleSystem> _family = new(4);

    /// <summary>Makes the particle buffers now rather than at the first play (the random seed is still drawn then).</summary>
    internal void Reserve() => Buffers();

    void Ensure()
    {
        Buffers();
        // Zero marks an unseeded generator and is also a value the xorshift can never leave, so
        // the lowest bit is forced on.
        if (_rng == 0) _rng = (uint)gameObject.runtime.Random.Range(1, int.MaxValue) | 1u;
    }

    void Buffers()
    {
        // A limit of zero or less still gives one slot.
        int cap = Math.Max(1, maxParticles);
        if (_pos.Length == cap) return;
        // Contents are not copied across. Particles in flight become zeroed slots with a life of
        // 0, which the next step removes as expired.
        _pos = new Vector3[cap]; _vel = new Vector3[cap];
        _age = new float[cap]; _life = new float[cap]; _size = new float[cap]; _rot = new float[cap]; _spin = new float[cap];
        _col = new Color[cap]; _boards = new Billboard[cap];
        _boardsStale = false;   // the new quads start empty, as the particles do
        Resized(cap);
        _count = Math.Min(_count, cap);
    }

    // filled in by the collision module's file; compiled away where nothing implements them
    partial void Resized(int capacity);
    partial void ParticleSpawned(int i);
    partial void ParticleMoved(int from, int to);
    partial void AfterMove();

    internal static float Next01(ref uint s)
    {
        // One xorshift step, of which the low 24 bits are kept. They fit a float exactly, so the
        // result can be 0 but never reaches 1, which the burst count relies on.
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s & 0xFFFFFF) / 16777216f;
    }

    float R(float a, float b) => a + (b - a) * Next01(ref _rng);

    // ---- simulation ----

    internal void Simulate(float dt)
    {
        // Runs before the pause and idle checks, since a system waiting to start on awake would
        // otherwise return as idle.
        if (_wakePending) { _wakePending = false; if (playOnAwake && !_playing) PlaySelf(); }
        if (_paused || dt <= 0f) return;
        if (!_playing && _count == 0) { _boardCount = 0; return; }
        // Scaled before anything uses it, so the delay, emission, ageing and motion all speed up
        // or slow down together.
        dt *= simulationSpeed;
        var t = transform;
        var here = t.position;
        if (_playing)
        {
            _time += dt;
            if (_time >= 0f && _emitting)
            {
                if (emission.enabled)
                {
                    // only the part of the frame after the start delay emits
                    _emitAccumulator += emission.rateOverTime * MathF.Min(dt, _time);
                    if (emission.rateOverDistance > 0f && _hasLastPos) _distanceAccumulator += Vector3.Distance(here, _lastPos) * emission.rateOverDistance;
                    // Whole particles are spawned and the fractions carried over. At 10 per second
                    // and steps of 0.016 s, each step adds 0.16; the seventh reaches 1.12, spawns
                    // one and keeps 0.12.
                    int n = (int)_emitAccumulator + (int)_distanceAccumulator;
                    _emitAccumulator -= (int)_emitAccumulator;
                    _distanceAccumulator -= (int)_distanceAccumulator;
                    for (int i = 0; i < n; i++) Spawn();
                    while (_nextBurst < emission.bursts.Count && emission.bursts[_nextBurst].time <= _time)
                    {
                        var b = emission.bursts[_nextBurst++];
                        // The + 1 makes maxCount reachable: for 2 to 4, a draw of 0.9 gives 2 +
                        // (int)2.7 = 4.
                        int k = b.minCount + (int)(Next01(ref _rng) * (b.maxCount - b.minCount + 1));
                        for (int i = 0; i < k; i++) Spawn();
                    }
                }
                if (_time >= duration)
                {
                    // Subtracting keeps the overshoot, so with a duration of 5 a clock at 5.03
                    // goes on from 0.03 and cycles do not drift.
                    if (loop) { _time -= duration; _nextBurst = 0; }
                    else _emitting = false;
                }
            }
            if (!_emitting && !loop && _count == 0) _playing = false;
        }
        _lastPos = here; _hasLastPos = true;

        var g = gameObject.runtime.GetSystem<PhysicsWorld>()?.gravity ?? new Vector3(0, -9.81f, 0);
        var accel = g * gravityModifier;
        // Clamped so that strong drag stops a particle instead of reversing it: drag 2 over 0.1 s
        // keeps 0.8 of the velocity, while drag 20 would give -1 and becomes 0.
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                // The last particle fills the gap and the index steps back so that it is aged in
                // this same pass. Any new per-particle array needs copying here as well.
                int last = --_count;
                _pos[i] = _pos[last]; _vel[i] = _vel[last]; _age[i] = _age[last]; _life[i] = _life[last];
                _size[i] = _size[last]; _rot[i] = _rot[last]; _spin[i] = _spin[last]; _col[i] = _col[last];
                ParticleMoved(last, i);
                i--;
                continue;
            }
            _vel[i] = (_vel[i] + accel * dt) * keep;
            _pos[i] += _vel[i] * dt;
            _rot[i] += _spin[i] * dt;
        }
        // Must follow the move, as it tests the path just travelled, and precede KeepLook. A
        // particle killed by a hit has its age set to its life, so it is still drawn this frame
        // and removed by the next step.
        AfterMove();
        if (!_emitting && !loop && _count == 0) _playing = false;
        KeepLook();
    }

    /// <summary>What the quads of this simulation are made from, taken now; the particles themselves stay as they are until the next one.</summary>
    void KeepLook()
    {
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        _look.local = local;
        _look.sizeOverLifetime = sizeOverLifetime;
        _look.endSizeMultiplier = endSizeMultiplier;
        _look.colorOverLifetime = colorOverLifetime;
        _look.endColor = endColor;
        _look.additive = additive;
        _look.velocityStretch = velocityStretch;
        var t = transform;
        // Positions use the full matrix, but velocities only the rotation, so the object's scale
        // does not change how long a stretched quad gets.
        _look.toWorld = local ? t.localToWorldMatrix : Matrix4x4.Identity;
        _look.rotation = local ? t.rotation : Quaternion.Identity;
        _boardCount = _count;
        _boardsStale = true;
    }

    void Spawn()
    {
        // When the buffer is full the new particle is dropped; live ones are not evicted.
        if (_count >= _pos.Length) return;
        int i = _count++;
        var t = transform;
        Vector3 p, d;
        switch (shape)
        {
            // The cube root spreads points evenly through the volume: a draw of 0.125 lands at
            // half the radius, which encloses an eighth of the sphere. Without it they would crowd
            // the centre.
            case ParticleShape.Sphere: d = RandomUnit(); p = d * shapeRadius * MathF.Cbrt(Next01(ref _rng)); break;
            case ParticleShape.Hemisphere: d = RandomUnit(); if (d.Z < 0) d.Z = -d.Z; p = d * shapeRadius * MathF.Cbrt(Next01(ref _rng)); break;
            case ParticleShape.Box: p = new Vector3(R(-0.5f, 0.5f) * boxSize.X, R(-0.5f, 0.5f) * boxSize.Y, R(-0.5f, 0.5f) * boxSize.Z); d = Maths.Forward; break;
            case ParticleShape.Cone:
            {
                // The square root does the same for the area of a disc. The tilt grows with the
                // distance from the axis: at 25 degrees the rim leans 25 and the halfway point
                // about 13. It does not depend on shapeRadius, so a radius of 0 still fans out.
                float a = R(0f, MathF.Tau), r = MathF.Sqrt(Next01(ref _rng));
                float spread = MathF.Tan(coneAngle * Maths.Deg2Rad);
                var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                p = disc * shapeRadius;
                d = Maths.Normalized(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                break;
            }
            default: p = Vector3.Zero; d = Maths.Forward; break;
        }
        if (!shapeRotation.IsIdentity) { p = Vector3.Transform(p, shapeRotation); d = Vector3.Transform(d, shapeRotation); }
        var v = d * startSpeed.Pick(ref _rng);
        // World particles are converted once here and then ignore the emitter's motion. Local ones
        // stay in object space and are carried along with it when drawn.
        if (simulationSpace == ParticleSimulationSpace.World) { p = t.TransformPoint(p); v = t.TransformDirection(v); }
        _pos[i] = p; _vel[i] = v;
        // The floor keeps age / life from dividing by zero when the quads are built.
        _age[i] = 0f; _life[i] = MathF.Max(0.01f, startLifetime.Pick(ref _rng));
        _size[i] = startSize.Pick(ref _rng);
        _rot[i] = startRotation.Pick(ref _rng);
        _spin[i] = angularVelocity.Pick(ref _rng);
        _col[i] = randomBetweenColors ? Color.Lerp(startColor, startColorB, Next01(ref _rng)) : startColor;
        // Called once the position is stored, because the collision hook copies it as the start of
        // the first tested path.
        ParticleSpawned(i);
    }

    Vector3 RandomUnit()
    {
        // Equal bands of height on a sphere have equal area, so a uniform z and a uniform angle
        // give an even spread of directions.
        float z = R(-1f, 1f), a = R(0f, MathF.Tau);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    void BuildBillboards()
    {
        _boardsStale = false;
        ref readonly var look = ref _look;
        bool local = look.local;
        Matrix4x4 m = look.toWorld;
        var rot = look.rotation;
        // particles emitted since the simulation sit above the kept count and are not drawn yet
        for (int i = 0; i < _boardCount; i++)
        {
            float k = _age[i] / _life[i];
            // With an end multiplier of 0, a particle a quarter through its life is drawn at 0.75
            // of its size.
            float size = _size[i] * (look.sizeOverLifetime ? 1f + (look.endSizeMultiplier - 1f) * k : 1f);
            // The end colour multiplies the particle's own colour rather than replacing it, so
            // randomly tinted particles keep their differences as they fade.
            var c = look.colorOverLifetime ? Color.Lerp(_col[i], _col[i] * look.endColor, k) : _col[i];
            ref var b = ref _boards[i];
            b.position = local ? Vector3.Transform(_pos[i], m) : _pos[i];
            b.color = c;
            b.rotation = _rot[i];
            b.additive = look.additive;
            // The speed check avoids dividing by nearly zero. With size 0.2, speed 10 and stretch
            // 0.1 the quad is 0.4 long and 0.2 wide.
            if (look.velocityStretch > 0f && _vel[i].LengthSquared() > 1e-6f)
            {
                var wv = local ? Vector3.Transform(_vel[i], rot) : _vel[i];
                float speed = wv.Length();
                b.axis = wv / speed;
                b.size = new Vector2(size * (1f + speed * look.velocityStretch), size);
            }
            else { b.axis = Vector3.Zero; b.size = new Vector2(size, size); }
        }
    }

    // ---- lifecycle ----

    protected internal override void OnActiveChangedInternal(bool active)
    {
        var rt = gameObject.runtime;
        var sim = rt.System<ParticleSimulation>();
        if (active)
        {
            // The flag prevents a second registration on repeated activation, and lets removal
            // after deactivation skip the work already done.
            if (!_registered) { _registered = true; rt.Render.billboards.Add(this); sim.Add(this); }
            // decided at the first simulation, after code that adds the system has set it up
            _wakePending = true;
        }
        else
        {
            if (_registered) { _registered = false; rt.Render.billboards.Remove(this); sim.Remove(this); }
            _playing = false; _emitting = false; ClearSelf();
        }
    }

    protected internal override void OnRemovedInternal()
    {
        if (!_registered) return;
        _registered = false;
        var rt = gameObject.runtime;
        rt.Render.billboards.Remove(this);
        rt.GetSystem<ParticleSimulation>()?.Remove(this);
    }
}

/// <summary>Steps every active particle system once a frame with the scaled frame time.</summary>
public sealed class ParticleSimulation : IRuntimeSystem
{
    readonly GameRuntime _runtime;
    readonly List<ParticleSystem> _systems = new(64);
    public ParticleSimulation(GameRuntime runtime) { _runtime = runtime; }
    public int Order => 20;
    public int Count => _systems.Count;
    internal void Add(ParticleSystem s) => _systems.Add(s);
    internal void Remove(ParticleSystem s) => _systems.Remove(s);
    public void FixedStep(float dt) { }

    public void FrameUpdate(float dt)
    {
        // Looping by index tolerates a hit callback that adds or removes systems during the pass,
        // where an enumerator would throw. A system that fails is logged and the rest still run.
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Simulate(dt); }
            catch (Exception ex) { _runtime.Log.Error($"Particles on '{_systems[i].gameObject.name}' failed: {ex.Message}"); }
        }
    }

    /// <summary>
    /// Nothing to clear, as systems leave the list themselves when deactivated or removed.
    /// </summary>
    public void SceneUnloading() { }
}
