using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>A head hit zone: three times the bullet's damage, and the head-shot ragdoll.</summary>
public class Hit_Head : HitReceiver
{
    public const int HeadShotRagdoll = 2;

    public override void OnHit(RaycastHit hit, ActionBullet bullet)
    {
        var sc = root != null ? root!.GetComponent<StatusCharacter>() : null;
        if (sc is null) return;
        var impulse = bullet.direction * bullet.HitForce;
        sc.ApplyDamage(bullet.Damage * 3, impulse, HeadShotRagdoll);
        KitHit(hit);
    }
}
