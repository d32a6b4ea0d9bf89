/*
 * Credits the free coins as soon as the video button is pressed, opens the congratulation window
 * and refreshes the store.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>The not-enough-coins sub-screen: a free 50 coins and the way back to where the purchase failed.</summary>
public class NotEnoughCoinsUI : Behaviour
{
    public Image? videoBtn;
    public StoreUIController? refStoreUI;
    public GameObject? congratsWindow;

    public const int FreeCoins = 50;

    protected override void Start()
    {
        if (videoBtn is not null) videoBtn.color = Color.white;
    }

    public void WatchVideo() => videoCompleteCB();

    public void videoCompleteCB()
    {
        // Credited before UpdateUI, so that refresh can already count the new coins.
        FindObjectOfType<StoreManager>()?.addCoins(FreeCoins);
        congratsWindow?.SetActive(true);
        refStoreUI?.UpdateUI();
    }

    public void OkBtnClicked() => refStoreUI?.BackClicked();

    protected override void OnDisable()
    {
        // Closed on hiding, so the next visit starts at the offer again.
        congratsWindow?.SetActive(false);
        refStoreUI?.UpdateUI();
    }
}
