using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>Turns the camera slowly from side to side over the valley.</summary>
public sealed class ValleyCameraDrift : Behaviour
{
    public float swing = 10f;
    public float period = 40f;
    Vector3 _baseEuler;

    protected override void Start() => _baseEuler = transform.eulerAngles;

    protected override void Update()
    {
        float yaw = swing * MathF.Sin(Time.unscaledTime * MathF.Tau / period);
        transform.rotation = Maths.Euler(_baseEuler.X, _baseEuler.Y + yaw, 0f);
    }
}
