namespace Ridgeline.Game.Art;

/// <summary>Names of the moving parts and points of the models; gameplay finds them by these names.</summary>
public static class PartNames
{
    // vehicles
    public const string Hull = "Hull";
    public const string Turret = "Turret";
    public const string Gun = "Gun";
    public const string Muzzle = "Muzzle";
    public const string Rotor = "Rotor";
    public const string TailRotor = "TailRotor";
    public const string Wreck = "Wreck";
    /// <summary>Middle of a vehicle's body, where its fire, smoke and explosion belong (the wreck goes at the vehicle's origin).</summary>
    public const string Centre = "Centre";
    public const string WheelFL = "WheelFL", WheelFR = "WheelFR";
    public const string WheelML = "WheelML", WheelMR = "WheelMR";
    public const string WheelRL = "WheelRL", WheelRR = "WheelRR";

    // soldier joints
    public const string Body = "Body";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string Rifle = "Rifle";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    // first-person guns
    public const string Barrels = "Barrels";
    public const string Launcher = "Launcher";

    // props
    public const string Mesh = "Mesh";
    public const string Barrier = "Barrier";
}
