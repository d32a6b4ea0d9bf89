using System.Numerics;

namespace Ridgeline.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a bool or trigger is set (If) or clear (IfNot), or a number compares with a threshold.</summary>
public readonly record struct AnimatorCondition(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f);

/// <summary>A pose of named joints as a function of time in the state (seconds).</summary>
public interface IPose
{
    /// <summary>Writes each joint's rotation relative to its rest pose, and an offset of its rest position.</summary>
    void Sample(float time, PoseBuffer into);
}

/// <summary>A state of an <see cref="AnimatorController"/>.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public IPose? pose;
    public float speed = 1f;
    /// <summary>Seconds before transitions without a trigger may leave it (a shot is not cut short by a flag).</summary>
    public float holdTime;
    internal readonly List<AnimatorTransition> transitions = new();
    internal int index;

    public AnimatorState(string name, IPose? pose) { this.name = name; this.pose = pose; }
}

public sealed class AnimatorTransition
{
    public readonly AnimatorState? from;   // null: from any state
    public readonly AnimatorState to;
    public readonly AnimatorCondition[] conditions;
    public float duration = 0.2f;
    /// <summary>Seconds in the source state before it may fire; negative for none.</summary>
    public float exitTime = -1f;
    public bool canTransitionToSelf;
    internal bool hasTrigger;

    public AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions)
    {
        this.from = from; this.to = to; this.conditions = conditions;
    }
}

/// <summary>
/// The definition an <see cref="Animator"/> runs: parameters, states with poses, and
/// transitions on conditions. Shared by every character that uses it. Any-state transitions are
/// tried first, in the order they were added: the first whose conditions hold wins, and when it
/// points at the state already playing nothing changes (so two flags set at once do not make
/// the character flicker between states).
/// </summary>
public sealed class AnimatorController
{
    public readonly string name;
    internal readonly List<(string name, AnimatorParameterType type, float value)> parameters = new();
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> anyState = new();
    public AnimatorState? defaultState;
    /// <summary>Names of the joints the poses move; the animator looks them up below its object.</summary>
    public string[] joints = Array.Empty<string>();

    public AnimatorController(string name = "controller") { this.name = name; }

    public AnimatorController AddParameter(string parameter, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters.Add((parameter, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string stateName, IPose? pose, float holdTime = 0f)
    {
        var s = new AnimatorState(stateName, pose) { index = states.Count, holdTime = holdTime };
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? GetState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float duration, params AnimatorCondition[] conditions)
    {
        var t = Make(from, to, duration, conditions);
        from.transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration, params AnimatorCondition[] conditions)
    {
        var t = Make(null, to, duration, conditions);
        anyState.Add(t);
        return t;
    }

    AnimatorTransition Make(AnimatorState? from, AnimatorState to, float duration, AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, conditions) { duration = Math.Max(0f, duration) };
        foreach (var c in conditions)
        {
            int i = parameters.FindIndex(p => p.name == c.parameter);
            if (i < 0) throw new ArgumentException($"Controller '{name}' has no parameter '{c.parameter}'.");
            if (parameters[i].type == AnimatorParameterType.Trigger) t.hasTrigger = true;
        }
        return t;
    }
}

/// <summary>Per-joint pose values, indexed like the rig's joints.</summary>
public sealed class PoseBuffer
{
    public readonly string[] joints;
    public readonly Quaternion[] rotation;
    public readonly Vector3[] offset;

    public PoseBuffer(string[] joints)
    {
        this.joints = joints;
        rotation = new Quaternion[joints.Length];
        offset = new Vector3[joints.Length];
        Reset();
    }

    public void Reset()
    {
        Array.Fill(rotation, Quaternion.Identity);
        Array.Clear(offset);
    }

    public int IndexOf(string joint) => Array.IndexOf(joints, joint);

    public void Set(int joint, Quaternion rot) { if (joint >= 0) rotation[joint] = rot; }
    public void Set(int joint, Vector3 eulerDegrees) { if (joint >= 0) rotation[joint] = Maths.Euler(eulerDegrees); }
    public void Offset(int joint, Vector3 by) { if (joint >= 0) offset[joint] = by; }

    public void Blend(PoseBuffer from, PoseBuffer to, float t)
    {
        for (int i = 0; i < rotation.Length; i++)
        {
            rotation[i] = Quaternion.Slerp(from.rotation[i], to.rotation[i], t);
            offset[i] = Vector3.Lerp(from.offset[i], to.offset[i], t);
        }
    }

    public void CopyFrom(PoseBuffer other)
    {
        Array.Copy(other.rotation, rotation, rotation.Length);
        Array.Copy(other.offset, offset, offset.Length);
    }
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> for one character: parameters by name (case matters:
/// "canRun" and "CanRun" are different), the current state, cross-fades, and the resulting pose
/// on the joints found by name below its object.
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? _controller;
    float[] _values = Array.Empty<float>();
    AnimatorParameterType[] _types = Array.Empty<AnimatorParameterType>();
    readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    AnimatorState? _current, _previous;
    float _stateTime, _previousTime;
    float _fade, _fadeDuration;
    Transform?[] _jointTransforms = Array.Empty<Transform?>();
    Quaternion[] _restRot = Array.Empty<Quaternion>();
    Vector3[] _restPos = Array.Empty<Vector3>();
    PoseBuffer? _a, _b, _out;
    public float speed = 1f;
    /// <summary>Names of the joints posed; a controller that names its rig's joints sets them.</summary>
    public string[] jointNames = Array.Empty<string>();

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set { _controller = value; Bind(); }
    }

    public string currentStateName => _current?.name ?? "";
    public bool IsInTransition => _previous is not null;
    public float currentStateTime => _stateTime;

    public bool IsInState(string stateName) => _current?.name == stateName;

    void Bind()
    {
        _index.Clear();
        var c = _controller;
        if (c is null) { _current = null; return; }
        if (c.joints.Length > 0) jointNames = c.joints;
        _values = new float[c.parameters.Count];
        _types = new AnimatorParameterType[c.parameters.Count];
        for (int i = 0; i < c.parameters.Count; i++)
        {
            _index[c.parameters[i].name] = i;
            _types[i] = c.parameters[i].type;
            _values[i] = c.parameters[i].type == AnimatorParameterType.Trigger ? 0f : c.parameters[i].value;
        }
        _current = c.defaultState;
        _previous = null;
        _stateTime = 0f;
        _jointTransforms = Array.Empty<Transform?>();
    }

    /// <summary>Back to the controller's default state with every parameter at its default, as a new copy starts (a pooled copy's next use).</summary>
    public void ResetState()
    {
        var c = _controller;
        if (c is null) return;
        for (int i = 0; i < _values.Length && i < c.parameters.Count; i++)
            _values[i] = c.parameters[i].type == AnimatorParameterType.Trigger ? 0f : c.parameters[i].value;
        _current = c.defaultState;
        _previous = null;
        _stateTime = _previousTime = 0f;
        _fade = _fadeDuration = 0f;
    }

    // ---- parameters ----

    int Find(string parameter, AnimatorParameterType want)
    {
        if (_index.TryGetValue(parameter, out int i))
        {
            if (_types[i] == want || (want == AnimatorParameterType.Bool && _types[i] == AnimatorParameterType.Trigger)) return i;
            Log.WarnOnce("animtype:" + parameter, $"Animator on '{gameObject.name}': parameter '{parameter}' is a {_types[i]}, not a {want}.");
            return -1;
        }
        Log.WarnOnce("animparam:" + (_controller?.name ?? "") + parameter, $"Animator on '{gameObject.name}': parameter '{parameter}' does not exist.");
        return -1;
    }

    public void SetBool(string parameter, bool value) { int i = Find(parameter, AnimatorParameterType.Bool); if (i >= 0) _values[i] = value ? 1f : 0f; }
    public bool GetBool(string parameter) { int i = Find(parameter, AnimatorParameterType.Bool); return i >= 0 && _values[i] != 0f; }
    public void SetFloat(string parameter, float value) { int i = Find(parameter, AnimatorParameterType.Float); if (i >= 0 && float.IsFinite(value)) _values[i] = value; }
    public float GetFloat(string parameter) { int i = Find(parameter, AnimatorParameterType.Float); return i >= 0 ? _values[i] : 0f; }
    public void SetInteger(string parameter, int value) { int i = Find(parameter, AnimatorParameterType.Int); if (i >= 0) _values[i] = value; }
    public int GetInteger(string parameter) { int i = Find(parameter, AnimatorParameterType.Int); return i >= 0 ? (int)_values[i] : 0; }
    public void SetTrigger(string parameter) { int i = Find(parameter, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 1f; }
    public void ResetTrigger(string parameter) { int i = Find(parameter, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 0f; }

    /// <summary>Jumps to a state by name (with a cross-fade when <paramref name="fade"/> > 0).</summary>
    public void Play(string stateName, float fade = 0f)
    {
        var s = _controller?.GetState(stateName);
        if (s is null) { Log.WarnOnce("animstate:" + stateName, $"Animator on '{gameObject.name}': no state '{stateName}'."); return; }
        Enter(s, fade);
    }

    public void CrossFade(string stateName, float fade) => Play(stateName, fade);

    // ---- running ----

    protected internal override void Update() => Tick(Time.deltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds (Update calls it with the frame time).</summary>
    public void Tick(float dt)
    {
        if (_controller is null || _current is null) return;
        dt *= speed;
        _stateTime += dt * _current.speed;
        if (_previous is not null)
        {
            _previousTime += dt * _previous.speed;
            _fade += dt;
            if (_fade >= _fadeDuration) _previous = null;
        }
        else Evaluate();
        ApplyPose();
    }

    void Evaluate()
    {
        var c = _controller!;
        foreach (var t in c.anyState)
        {
            if (!t.hasTrigger && _stateTime < _current!.holdTime) continue;
            if (!Holds(t)) continue;
            if (t.to == _current && !t.canTransitionToSelf) { ConsumeTriggers(t); return; }
            Fire(t);
            return;
        }
        foreach (var t in _current!.transitions)
        {
            if (t.exitTime >= 0f && _stateTime < t.exitTime) continue;
            if (!t.hasTrigger && _stateTime < _current.holdTime) continue;
            if (!Holds(t)) continue;
            Fire(t);
            return;
        }
    }

    bool Holds(AnimatorTransition t)
    {
        foreach (var cond in t.conditions)
        {
            int i = _index[cond.parameter];
            float v = _values[i];
            bool ok = cond.mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.threshold,
                ConditionMode.Less => v < cond.threshold,
                ConditionMode.Equals => v == cond.threshold,
                ConditionMode.NotEqual => v != cond.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var cond in t.conditions)
        {
            int i = _index[cond.parameter];
            if (_types[i] == AnimatorParameterType.Trigger) _values[i] = 0f;
        }
    }

    void Fire(AnimatorTransition t)
    {
        ConsumeTriggers(t);
        Enter(t.to, t.duration);
    }

    void Enter(AnimatorState s, float fade)
    {
        if (fade > 0f && _current is not null)
        {
            _previous = _current; _previousTime = _stateTime;
            _fade = 0f; _fadeDuration = fade;
        }
        else _previous = null;
        _current = s;
        _stateTime = 0f;
    }

    int _missingJoints, _rebindCountdown;

    /// <summary>Finds the joints again (after the model below the animator was rebuilt).</summary>
    public void Rebind() => _jointTransforms = Array.Empty<Transform?>();

    void EnsureRig()
    {
        bool fresh = _jointTransforms.Length != jointNames.Length || _out is null;
        // a model built after the animator was added: look for its missing joints now and then
        if (!fresh && (_missingJoints == 0 || --_rebindCountdown > 0)) return;
        _rebindCountdown = 30;
        if (fresh)
        {
            _jointTransforms = new Transform?[jointNames.Length];
            _restRot = new Quaternion[jointNames.Length];
            _restPos = new Vector3[jointNames.Length];
            _a = new PoseBuffer(jointNames); _b = new PoseBuffer(jointNames); _out = new PoseBuffer(jointNames);
        }
        _missingJoints = 0;
        for (int i = 0; i < jointNames.Length; i++)
        {
            if (_jointTransforms[i] is not null) continue; // found before: keep its rest pose
            var t = FindDeep(transform, jointNames[i]);
            _jointTransforms[i] = t;
            if (t is not null) { _restRot[i] = t.localRotation; _restPos[i] = t.localPosition; }
            else _missingJoints++;
        }
    }

    internal static Transform? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c.gameObject.name == name) return c;
            var d = FindDeep(c, name);
            if (d is not null) return d;
        }
        return null;
    }

    void ApplyPose()
    {
        EnsureRig();
        var a = _a!; var b = _b!; var o = _out!;
        b.Reset();
        _current!.pose?.Sample(_stateTime, b);
        if (_previous is not null)
        {
            a.Reset();
            _previous.pose?.Sample(_previousTime, a);
            float w = _fadeDuration > 0f ? Maths.Clamp01(_fade / _fadeDuration) : 1f;
            o.Blend(a, b, w * w * (3f - 2f * w));
        }
        else o.CopyFrom(b);
        for (int i = 0; i < _jointTransforms.Length; i++)
        {
            var t = _jointTransforms[i];
            if (t is null) continue;
            t.localRotation = _restRot[i] * o.rotation[i];
            t.localPosition = _restPos[i] + o.offset[i];
        }
    }
}
