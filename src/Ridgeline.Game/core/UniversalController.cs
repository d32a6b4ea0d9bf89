using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
namespace Ridgeline.Game.Core;

/// <summary>
/// Registry of the gameplay scene: each gameplay component puts itself in its slot when it is
/// created and the others read the slots later. Slots are overwritten by the next gameplay
/// scene, never cleared.
/// </summary>
public class UniversalController : Singleton<UniversalController>
{
    public InGameclicks? ref_IngameClicks;
    public EnemiesAlerter? ref_enemyAlerter;
    public spawner? ref_spawner;
    public PathAssigner? ref_PathAssigner;
    public GamePlayPositions? ref_gameplayPostions;
    public TargetAssigner? ref_targetAssigner;
    public FakeCoverPos? ref_FakeCoverPos;
    public GameStateHandler? ref_GameStatehandler;
    public PlayerHealth? ref_PlayerHealth;
    public PlayerWeaponsAmmos? ref_PlayerWeaponsAmmos;
    public HealthTutorial? ref_healthTutorial;
}
