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

/// <summary>A gun that always faces its target.</summary>
public class GunsMoveToPlayer : Behaviour
{
    public GameObject? playerTarget;
    public GameObject? currentGo;

    public void MoveToPlayer() { }

    protected override void Update()
    {
        if (playerTarget == null) return;
        transform.LookAt(playerTarget!.transform.position);
    }
}
