using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>Holds the launchers of one shooter; a launch request for index i fires launcher i.</summary>
public class WeaponController : Behaviour
{
    public GameObject?[] WeaponLists = Array.Empty<GameObject?>();
    /// <summary>The index last requested (kept even when it is out of range).</summary>
    public int CurrentWeapon;

    public void LaunchWeapon(int index)
    {
        CurrentWeapon = index;
        LaunchWeapon();
    }

    public void LaunchWeapon()
    {
        if (CurrentWeapon < 0 || CurrentWeapon >= WeaponLists.Length) return;
        var entry = WeaponLists[CurrentWeapon];
        if (entry == null) return;
        entry!.GetComponent<WeaponLauncher>()?.Shoot();
    }

    /// <summary>The launcher at an index, or null.</summary>
    public WeaponLauncher? Launcher(int index) =>
        index >= 0 && index < WeaponLists.Length && WeaponLists[index] != null ? WeaponLists[index]!.GetComponent<WeaponLauncher>() : null;
}
