using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>The older convoy mode's shield supply, kept in the key "Shield".</summary>
public class PlayerShield : Behaviour
{
    public int shieldCount;
    public bool isAddshield;

    protected override void Awake() => shieldCount = SettingsGame.GetShield();

    protected override void Start() => isAddshield = false;

    /// <summary>Spends a shield; the flag is the convoy mode's.</summary>
    public void StartShield()
    {
        shieldCount -= 1;
        SaveData();
    }

    public void StartShieldAdd(int quantity)
    {
        shieldCount += quantity;
        SaveData();
    }

    public void SaveData() => SettingsGame.SetShield(shieldCount);
}
