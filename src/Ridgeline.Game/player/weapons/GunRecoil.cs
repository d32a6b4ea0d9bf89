using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>
/// Springs a gun model back to its rest pose after the launcher's kick has turned it, and
/// spins the mini-gun's barrels while it fires.
/// </summary>
public class GunRecoil : Behaviour
{
    public float returnRate = 10f;
    /// <summary>Optional barrel part spun about its own Z while the launcher fired recently.</summary>
    public Transform? spinPart;
    public WeaponLauncher? launcher;
    public float spinSpeed = 1440f;

    Quaternion _rest = Quaternion.Identity;
    float _spin;

    protected override void Awake() => _rest = transform.localRotation;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        transform.localRotation = Quaternion.Slerp(transform.localRotation, _rest, Maths.Clamp01(dt * returnRate));
        if (spinPart is null || launcher is null) return;
        // the launcher's kick is fresh after each shot and fades after it: spin with it
        float kick = launcher.TorqueSpeedAxis.Length();
        float target = kick > 0f ? spinSpeed * Maths.Clamp01(launcher.torqueTemp.Length() / kick * 2f) : 0f;
        _spin = Maths.Lerp(_spin, target, dt * 4f);
        spinPart.Rotate(new Vector3(0, 0, _spin * dt));
    }
}
