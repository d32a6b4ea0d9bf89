using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Player;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Menus;

/// <summary>The game-over message: the convoy-escape text, or one of three hints after the player was killed.</summary>
public class GameOverLabel : Behaviour, IGameOverReason
{
    public Label? label;
    /// <summary>Set by the gameplay controls before the label is first shown.</summary>
    public bool failedViaDeath;
    bool IGameOverReason.failedViaDeath { set => failedViaDeath = value; }
    public string[] gameOverText =
    {
        "Ahhh,you lost it son.Get yourself an armour from the store to protect yourself!",
        "Ahhh, you lost it son.Get yourself missiles from the store to protect yourself!",
        "Ahhh, you lost it son.Get yourself mediKit from the store to protect yourself!",
    };

    public const string EscapeText = "An army vehicle managed to escape. Always hit the convoy starting from first vehicle";

    // phrase ids of the same texts, for the other languages
    static readonly string[] KilledPhrases = { "lost_armour", "lost_missiles", "lost_medikit" };
    const string EscapePhrase = "vehicle_escaped";

    protected override void Start()
    {
        if (label is null) return;
        if (!failedViaDeath)
        {
            label.text = ScreenTexts.Get(Runtime, EscapePhrase, EscapeText);
            return;
        }
        int i = Random.Range(0, gameOverText.Length);
        label.text = ScreenTexts.Get(Runtime, KilledPhrases[Math.Min(i, KilledPhrases.Length - 1)], gameOverText[i]);
    }
}
