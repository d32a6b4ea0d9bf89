/*
 * Lists the game's models as data, pairing each name and group with the delegate that builds the
 * model onto a given root object. Creating the list runs no builder; a model is built only when
 * its Build delegate is invoked, directly or through the Template that ToTemplate makes. Callers
 * walk All to visit the models in listed order, or use Get to pick one by name.
 */
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>
/// A label carried by each entry; neither Get nor ToTemplate looks at it. Wrecks have their own
/// group, so filtering on Vehicle yields only the intact models.
/// </summary>
public enum ArtGroup { Vehicle, Wreck, Soldier, Weapon, Prop }

/// <summary>One model of the catalogue: its name (the template name to use), its group and its builder.</summary>
public sealed record ArtModel(string Name, ArtGroup Group, Action<GameObject> Build)
{
    /// <summary>A template that builds this model and nothing else; gameplay wraps its own builders round the model.</summary>
    public Template ToTemplate() => new(Name, Build);
}

/// <summary>Every model the game draws, for the gallery and for checks that all of them are sound.</summary>
public static class ArtCatalogue
{
    /// <summary>
    /// Names must stay unique, since Get returns the first match and a later duplicate could not be
    /// reached by name. Builders that take only the root are passed directly; those that need more
    /// arguments are wrapped in a lambda that fixes them, which is how one builder yields several
    /// entries: Rock and Rock2 both call PropModels.Rock, with 1 and with 2 and 0.8. In the snow
    /// entries ModelKit.Snow comes second because it works on the root the model has just been
    /// built on.
    /// </summary>
    public static readonly IReadOnlyList<ArtModel> All = new ArtModel[]
    {
        new(VehicleModels.TankName, ArtGroup.Vehicle, VehicleModels.Tank),
        new(VehicleModels.HamveName, ArtGroup.Vehicle, VehicleModels.Hamve),
        new(VehicleModels.PickUpName, ArtGroup.Vehicle, VehicleModels.PickUp),
        new(VehicleModels.MachineGunName, ArtGroup.Vehicle, VehicleModels.MachineGun),
        new(VehicleModels.HeliName, ArtGroup.Vehicle, VehicleModels.Heli),
        new("TankWreck", ArtGroup.Wreck, VehicleModels.TankWreck),
        new("HamveWreck", ArtGroup.Wreck, VehicleModels.HamveWreck),
        new("PickUpWreck", ArtGroup.Wreck, VehicleModels.PickUpWreck),
        new("MachineGunWreck", ArtGroup.Wreck, VehicleModels.MachineGunWreck),
        new("HeliWreck", ArtGroup.Wreck, VehicleModels.HeliWreck),
        new(SoldierModel.Name, ArtGroup.Soldier, r => SoldierModel.Build(r, SoldierLook.Regular)),
        new("SoldierDesert", ArtGroup.Soldier, r => SoldierModel.Build(r, SoldierLook.Desert)),
        new("SoldierMilitia", ArtGroup.Soldier, r => SoldierModel.Build(r, SoldierLook.Militia)),
        new("SoldierSuicider", ArtGroup.Soldier, r => SoldierModel.Build(r, SoldierLook.Suicider)),
        new(WeaponModels.RocketLauncherName, ArtGroup.Weapon, WeaponModels.RocketLauncher),
        new(WeaponModels.MiniGunName, ArtGroup.Weapon, WeaponModels.MiniGun),
        new(WeaponModels.RocketName, ArtGroup.Weapon, WeaponModels.Rocket),
        new(WeaponModels.ShellName, ArtGroup.Weapon, WeaponModels.Shell),
        new(WeaponModels.CartridgeName, ArtGroup.Weapon, WeaponModels.Cartridge),
        new(WeaponModels.RifleName, ArtGroup.Weapon, WeaponModels.Rifle),
        new(WeaponModels.MuzzleFlashName, ArtGroup.Weapon, WeaponModels.MuzzleFlash),
        new("Rock", ArtGroup.Prop, r => PropModels.Rock(r, 1)),
        new("Rock2", ArtGroup.Prop, r => PropModels.Rock(r, 2, 0.8f)),
        new("Boulder", ArtGroup.Prop, r => PropModels.Boulder(r, 3)),
        new("Boulder2", ArtGroup.Prop, r => PropModels.Boulder(r, 4, 2.2f)),
        new("SandbagWall", ArtGroup.Prop, r => PropModels.SandbagWall(r, 1)),
        new("SandbagRing", ArtGroup.Prop, r => PropModels.SandbagRing(r, 1)),
        new("RuinedWall", ArtGroup.Prop, r => PropModels.RuinedWall(r, 1)),
        new("RuinedHut", ArtGroup.Prop, r => PropModels.RuinedHut(r, 1)),
        new("Crate", ArtGroup.Prop, r => PropModels.Crate(r, 1)),
        new("OilBarrel", ArtGroup.Prop, r => PropModels.OilBarrel(r, 1)),
        new("OilBarrel2", ArtGroup.Prop, r => PropModels.OilBarrel(r, 6)),
        new("Checkpoint", ArtGroup.Prop, PropModels.Checkpoint),
        new("PineTree", ArtGroup.Prop, r => PropModels.PineTree(r, 1)),
        new("PineTree2", ArtGroup.Prop, r => PropModels.PineTree(r, 2)),
        new("DryBush", ArtGroup.Prop, r => PropModels.DryBush(r, 1)),
        new("PineTreeSnow", ArtGroup.Prop, r => { PropModels.PineTree(r, 3); ModelKit.Snow(r); }),
        new("BoulderSnow", ArtGroup.Prop, r => { PropModels.Boulder(r, 5, 2.5f); ModelKit.Snow(r); }),
        new(PropModels.MediKitName, ArtGroup.Prop, PropModels.MediKit),
        new("SignWarning", ArtGroup.Prop, r => PropModels.RoadSign(r, RoadSignKind.Warning)),
        new("SignStop", ArtGroup.Prop, r => PropModels.RoadSign(r, RoadSignKind.Stop)),
        new("SignDirection", ArtGroup.Prop, r => PropModels.RoadSign(r, RoadSignKind.Direction)),
    };

    /// <summary>
    /// Scans the list from the start and compares names exactly, including case: "Boulder2" gives
    /// the entry that builds a boulder with 4 and 2.2, while "boulder2" throws. The result is never
    /// null, so callers need no check, but a name that may be absent has to be looked for in All
    /// instead.
    /// </summary>
    public static ArtModel Get(string name) =>
        All.FirstOrDefault(m => m.Name == name) ?? throw new ArgumentException($"No model called '{name}'.", nameof(name));
}
