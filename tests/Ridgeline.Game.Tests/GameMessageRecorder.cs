using Ridgeline.Engine.Testing;

namespace Ridgeline.Game.Tests;

/// <summary>Records the game's named messages that the tests listen for, on the object it sits on.</summary>
public sealed class GameMessageRecorder : MessageRecorder
{
    public void playExplosion() => Note();
    public void playerDeath() => Note();
    public void LevelCompleteSound() => Note();
    public void GameOverSound() => Note();
    public void IngameMusicPlay() => Note();
    public void IngameMusicPlay2() => Note();
    public void canDie() => Note();
    public void enmeystopFiring() => Note();
    public void AllEnemyActiveForShoot() => Note();
    public void showHealthPopUp() => Note();
    public void UpdateAllLabels() => Note();
    public void user_won() => Note();
}
