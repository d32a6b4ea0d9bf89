using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Classic;

/// <summary>Shows the first and fourth of its buttons when the scene starts.</summary>
public class Tap2Start : Behaviour
{
    public GameObject?[] btns = System.Array.Empty<GameObject?>();
    public int tutorialLimit;

    protected override void Start()
    {
        tutorialLimit = Prefs.GetInt(PrefKeys.tutorialView, 0);
        if (btns.Length > 0) btns[0]?.SetActive(true);
        if (btns.Length > 3) btns[3]?.SetActive(true);
    }
}
