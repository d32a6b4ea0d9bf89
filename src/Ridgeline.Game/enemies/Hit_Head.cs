using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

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
