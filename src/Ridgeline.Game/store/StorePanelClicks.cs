using Ridgeline.Engine;

namespace Ridgeline.Game.Store;

/// <summary>The gameplay prompt that asks whether to open the store.</summary>
public class StorePanelClicks : Behaviour
{
    public GameObject? StoreRoot;

    public void yesPressed()
    {
        Time.timeScale = 0f;
        StoreRoot?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void noPressed()
    {
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }
}
