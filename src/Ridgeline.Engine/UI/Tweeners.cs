using System.Numerics;
using Ridgeline.Engine.Tweening;

namespace Ridgeline.Engine.UI;

public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// A tween on a widget's own property (position, scale, rotation), set up in the scene and
/// played by code: <see cref="PlayForward"/>, <see cref="PlayReverse"/>, <see cref="ResetToBeginning"/>.
/// Runs on real time by default, since panels animate while the game is paused.
/// </summary>
public abstract class UITweener : Behaviour
{
    public float duration = 0.5f;
    public float delay;
    public Ease ease = Ease.Linear;
    /// <summary>When set, shapes the progress instead of <see cref="ease"/>.</summary>
    public AnimationCurve? animationCurve;
    public TweenStyle style = TweenStyle.Once;
    public bool ignoreTimeScale = true;
    /// <summary>Starts playing forward each time the object is enabled.</summary>
    public bool playOnEnable;
    public readonly UIEvent onFinished = new();

    float _factor;       // 0..1 along from -> to
    float _delayLeft;
    int _direction;      // +1 forward, -1 reverse, 0 stopped

    public float tweenFactor => _factor;
    public bool isPlaying => _direction != 0;
    /// <summary>Progress eased by the curve.</summary>
    public float easedFactor => animationCurve is not null ? animationCurve.Evaluate(_factor) : Easing.Evaluate(ease, _factor);

    protected internal override void OnEnable() { if (playOnEnable) PlayForward(); }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        _direction = forward ? 1 : -1;
        _delayLeft = delay;
        if (!enabled) enabled = true;
        if (duration <= 0f) { _factor = forward ? 1f : 0f; Apply(easedFactor); Finish(); }
    }

    /// <summary>Back to the start (the "from" value shown) and stopped; PlayForward then runs the whole tween again.</summary>
    public void ResetToBeginning()
    {
        _factor = 0f;
        _direction = 0;
        _delayLeft = delay;
        Apply(easedFactor);
    }

    /// <summary>Jumps to a point (0 = from, 1 = to) without playing.</summary>
    public void Sample(float factor)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        Apply(easedFactor);
    }

    protected internal override void Update()
    {
        if (_direction == 0) return;
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float step = duration > 0f ? dt / duration : 1f;
        _factor += step * _direction;
        bool done = false;
        if ((_direction > 0 && _factor >= 1f) || (_direction < 0 && _factor <= 0f))
        {
            switch (style)
            {
                case TweenStyle.Once: _factor = Math.Clamp(_factor, 0f, 1f); done = true; break;
                case TweenStyle.Loop: _factor -= MathF.Floor(_factor); break;
                case TweenStyle.PingPong:
                    _factor = _direction > 0 ? 2f - _factor : -_factor;
                    _direction = -_direction;
                    break;
            }
        }
        Apply(easedFactor);
        if (done) Finish();
    }

    void Finish()
    {
        _direction = 0;
        onFinished.Invoke();
    }

    protected abstract void Apply(float k);
}

/// <summary>Moves a widget: its anchored position when it has a <see cref="UIRect"/>, else its local position.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from, to;
    UIRect? _rect;
    bool _looked;

    protected override void Apply(float k)
    {
        if (!_looked) { _rect = GetComponent<UIRect>(); _looked = true; }
        var v = from + (to - from) * k;
        if (_rect is not null) _rect.anchoredPosition = new Vector2(v.X, v.Y);
        else transform.localPosition = v;
    }
}

public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;
    protected override void Apply(float k) => transform.localScale = from + (to - from) * k;
}

/// <summary>Turns a widget; angles in degrees (z is the on-screen turn, anticlockwise).</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from, to;
    protected override void Apply(float k) => transform.localEulerAngles = from + (to - from) * k;
}
