using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Classic;

/// <summary>The older convoy mode's shield supply, kept in the key "Shield".</summary>
public class PlayerShield : Behaviour
{
    public int shieldCount;
    public bool isAddshield;

    protected override void Awake() => shieldCount = SettingsGame.GetShield();

    protected override void Start() => isAddshield = false;

    /// <summary>Spends a shield and raises the convoy player's.</summary>
    public void StartShield()
    {
        shieldCount -= 1;
        var player = GetComponent<ActivityPlayer>();
        if (player is not null) player.RaiseShield();
        else ActivityPlayer.isShield = true;
        SaveData();
    }

    public void StartShieldAdd(int quantity)
    {
        shieldCount += quantity;
        SaveData();
    }

    public void SaveData() => SettingsGame.SetShield(shieldCount);
}
