using Kit = Ridgeline.Engine.UI.Localization;

namespace Ridgeline.Game.Enemies;

/// <summary>The names a player reads for the enemies (phrase ids), by the copies' object names.</summary>
public static class EnemyNames
{
    public static string PhraseId(string objectName) => objectName switch
    {
        car_AI.Tank => "vehicle_tank",
        car_AI.Hamve => "vehicle_hamve",
        car_AI.PickUp => "vehicle_pickup",
        car_AI.MachineGun => "vehicle_machine_gun",
        car_AI.Heli => "vehicle_heli",
        _ => "enemy_soldier",
    };

    /// <summary>The enemy's name in the shown language.</summary>
    public static string Display(string objectName) => Kit.Get(PhraseId(objectName));

    public static bool IsVehicle(string objectName) => objectName is car_AI.Tank or car_AI.Hamve or car_AI.PickUp or car_AI.MachineGun;
}
