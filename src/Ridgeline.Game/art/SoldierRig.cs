using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>
/// The soldier model's joints and its procedural poses. The model's root has its feet at the
/// origin and faces +Z; "Body" is the hip pivot (about 0.95 up) holding "Torso" (with "Head",
/// "ArmL" and "ArmR", the rifle "Rifle" in the right hand) and the legs "LegL" and "LegR".
/// Arms and legs hang straight down in the rest pose.
/// </summary>
public static class SoldierRig
{
    public const string Body = "Body", Torso = "Torso", Head = "Head", ArmL = "ArmL", ArmR = "ArmR", Rifle = "Rifle", LegL = "LegL", LegR = "LegR";
    public static readonly string[] Joints = { Body, Torso, Head, ArmL, ArmR, Rifle, LegL, LegR };
    const int iBody = 0, iTorso = 1, iHead = 2, iArmL = 3, iArmR = 4, iRifle = 5, iLegL = 6, iLegR = 7;

    /// <summary>A pose from a function; the soldier poses are all of this kind.</summary>
    public sealed class Pose : IPose
    {
        readonly Action<float, PoseBuffer> _sample;
        public readonly string name;
        public Pose(string name, Action<float, PoseBuffer> sample) { this.name = name; _sample = sample; }
        public void Sample(float time, PoseBuffer into) => _sample(time, into);
    }

    static void HoldRifle(PoseBuffer p, float aim)
    {
        // positive pitch swings a hanging limb backwards, so forward is negative
        p.Set(iArmR, new Vector3(-60f - 25f * aim, 0, 0));
        p.Set(iArmL, new Vector3(-55f - 30f * aim, 25f, 0)); // inward, to the rifle
        p.Set(iRifle, new Vector3(60f + 25f * aim - 90f, 0, 0));
    }

    static void Stride(PoseBuffer p, float t, float rate, float legSwing, float lean, float bob)
    {
        float ph = t * rate * MathF.Tau;
        float s = MathF.Sin(ph);
        p.Set(iLegL, new Vector3(-legSwing * s, 0, 0));
        p.Set(iLegR, new Vector3(legSwing * s, 0, 0));
        p.Set(iTorso, new Vector3(lean, 4f * s, 0));
        p.Offset(iBody, new Vector3(0, -bob * MathF.Abs(MathF.Cos(ph)), 0));
    }

    public static readonly Pose Idle = new("idle", static (t, p) =>
    {
        float breath = MathF.Sin(t * 1.6f);
        p.Set(iTorso, new Vector3(2f + 1.5f * breath, 0, 0));
        p.Set(iHead, new Vector3(0, 10f * MathF.Sin(t * 0.4f), 0));
        HoldRifle(p, 0f);
    });

    public static readonly Pose Walk = new("walk", static (t, p) =>
    {
        Stride(p, t, 0.9f, 28f, 4f, 0.03f);
        HoldRifle(p, 0f);
    });

    public static readonly Pose Run = new("run", static (t, p) =>
    {
        Stride(p, t, 1.5f, 45f, 16f, 0.07f);
        float s = MathF.Sin(t * 1.5f * MathF.Tau);
        p.Set(iArmR, new Vector3(-50f + 10f * s, 0, 0));
        p.Set(iArmL, new Vector3(-45f - 10f * s, 25f, 0));
        p.Set(iRifle, new Vector3(-40f, 0, 0));
    });

    /// <summary>Sprinting with the rifle up, ready to shoot (the chasing soldiers).</summary>
    public static readonly Pose KillerRun = new("killer run", static (t, p) =>
    {
        Stride(p, t, 1.6f, 48f, 20f, 0.08f);
        HoldRifle(p, 0.8f);
    });

    public static readonly Pose Crouch = new("crouch", static (t, p) =>
    {
        p.Offset(iBody, new Vector3(0, -0.42f, 0));
        p.Set(iLegL, new Vector3(-75f, -8f, 0));
        p.Set(iLegR, new Vector3(-10f, 8f, 0));
        p.Set(iTorso, new Vector3(25f + 1f * MathF.Sin(t * 2f), 0, 0));
        p.Set(iHead, new Vector3(-15f, 0, 0));
        HoldRifle(p, 0.1f);
    });

    public static readonly Pose Stand = new("stand", static (t, p) =>
    {
        p.Set(iTorso, new Vector3(0, -10f, 0));
        p.Set(iHead, new Vector3(0, 8f, 0));
        HoldRifle(p, 1f);
    });

    /// <summary>Aiming with a kick every quarter second.</summary>
    public static readonly Pose Fire = new("fire", static (t, p) =>
    {
        float k = t * 4f % 1f;
        float kick = k < 0.25f ? k / 0.25f : MathF.Max(0f, 1f - (k - 0.25f) / 0.5f);
        p.Set(iTorso, new Vector3(-3f * kick, -10f, 0));
        p.Set(iHead, new Vector3(0, 8f, 0));
        HoldRifle(p, 1f);
        p.Set(iArmR, new Vector3(-85f + 8f * kick, 0, 0));
        p.Set(iArmL, new Vector3(-85f + 6f * kick, 25f, 0));
    });

    /// <summary>Falls on its back over 0.8 s and stays down.</summary>
    public static readonly Pose Die = new("die", static (t, p) =>
    {
        float f = Maths.Clamp01(t / 0.8f);
        f = f * f;
        p.Set(iBody, new Vector3(-88f * f, 0, 0));
        p.Offset(iBody, new Vector3(0, -0.72f * f, -0.35f * f));
        p.Set(iArmL, new Vector3(-40f * (1 - f) - 150f * f, -30f, 0));
        p.Set(iArmR, new Vector3(-40f * (1 - f) - 120f * f, 20f, 0));
        p.Set(iLegL, new Vector3(-20f * f, 0, 0));
        p.Set(iHead, new Vector3(-20f * f, 25f * f, 0));
    });

    /// <summary>
    /// The foot soldiers' state machine with their parameters ("canWalk", "canRun", "CanRun",
    /// "canHide", "CanHide", "canStand", "canKillerRun", "canKillerFire", "canDie", "RunAgain",
    /// triggers "canIdle" and "canStandFire"). Earlier rules win when several flags are set.
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("soldier") { joints = Joints };
        foreach (var b in new[] { "canWalk", "canRun", "CanRun", "canHide", "CanHide", "canStand", "canKillerRun", "canKillerFire", "canDie", "RunAgain" })
            c.AddParameter(b, AnimatorParameterType.Bool);
        c.AddParameter("canIdle", AnimatorParameterType.Trigger);
        c.AddParameter("canStandFire", AnimatorParameterType.Trigger);

        var idle = c.AddState("Idle", Idle);
        var pause = c.AddState("Pause", Idle);
        var walk = c.AddState("Walk", Walk);
        var run = c.AddState("Run", Run);
        var killerRun = c.AddState("KillerRun", KillerRun);
        var crouch = c.AddState("Crouch", Crouch);
        var stand = c.AddState("Stand", Stand);
        var fire = c.AddState("Fire", Fire);
        var standFire = c.AddState("StandFire", Fire, holdTime: 4f);
        var die = c.AddState("Die", Die);
        _ = stand;

        static AnimatorCondition On(string p) => new(p);
        c.AddAnyStateTransition(die, 0.1f, On("canDie"));
        c.AddAnyStateTransition(pause, 0.25f, On("canIdle"));
        c.AddAnyStateTransition(standFire, 0.15f, On("canStandFire"));
        c.AddAnyStateTransition(crouch, 0.2f, On("canHide"));
        c.AddAnyStateTransition(crouch, 0.2f, On("CanHide"));
        c.AddAnyStateTransition(fire, 0.2f, On("canKillerFire"));
        c.AddAnyStateTransition(fire, 0.2f, On("canStand"));
        c.AddAnyStateTransition(killerRun, 0.2f, On("canKillerRun"));
        c.AddAnyStateTransition(run, 0.2f, On("canRun"));
        c.AddAnyStateTransition(run, 0.2f, On("CanRun"));
        c.AddAnyStateTransition(run, 0.2f, On("RunAgain"));
        c.AddTransition(idle, walk, 0.25f, On("canWalk"));
        c.AddTransition(pause, walk, 0.3f, On("canWalk")).exitTime = 4.5f;
        c.AddTransition(walk, idle, 0.3f, new AnimatorCondition("canWalk", ConditionMode.IfNot));
        return c;
    }
}
