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

/// <summary>A gun that swings slowly towards the player once told to move.</summary>
public class MoveTowordPlayer : Behaviour
{
    public GameObject? player;
    public GameObject? child;
    public bool isMove;

    protected override void Start()
    {
        if (player == null) player = FindWithTag("Player");
    }

    public void Move() => isMove = true;

    protected override void Update()
    {
        if (!isMove || player == null || child == null) return;
        var c = child!.transform;
        var dir = player!.transform.position - c.position;
        if (dir.LengthSquared() < 1e-8f) return;
        c.rotation = Maths.Slerp(c.rotation, Maths.LookRotation(dir), 0.2f * Time.deltaTime);
    }
}
