using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// The coin-pack buttons. A press asks the platform payment service for the product; its one
/// result comes back as the ads manager's purchase event, which credits the pack's fixed coins.
/// </summary>
public class StoreInAppUI : Behaviour
{
    public StoreUIController? refStoreUI;

    /// <summary>Product ids of the four coin packs, in button order.</summary>
    public static readonly string[] ProductIds = { "cp_1", "cp_2", "cp_3", "CoinsPack4" };

    /// <summary>Coins credited per product, whatever the pack text shows.</summary>
    public static int CoinsFor(string productId) => productId switch
    {
        "cp_1" => 1000,
        "cp_2" => 2000,
        "cp_3" => 4000,
        "CoinsPack4" => 8000,
        _ => 0,
    };

    // one purchase at a time: a second press while the payment is open would otherwise hear
    // the refusal of the second request and drop the listener the first one still needs
    bool _purchaseOpen;

    public void ButtonClick(string act)
    {
        var ads = AdsManager.Instance;
        if (ads is null) return;
        if (_purchaseOpen) return;
        // never twice: two listeners would credit one purchase twice
        ads.OnItemPurchased -= PurchasedCB;
        ads.OnItemPurchased += PurchasedCB;
        int index = Array.IndexOf(ProductIds, act);
        if (index < 0) return; // "Back"
        RequestPurchase(act, index);
    }

    void RequestPurchase(string productId, int index)
    {
        var payment = GameServices.Of(Runtime).Payment;
        var store = refStoreUI?.refStoreManager ?? GameController.Instance.storeManager;
        string price = store is not null && index < store.coinsPackPrice.Length
            ? StoreUIController.CoinPackPriceText(store.coinsPackPrice[index]) : "";
        _purchaseOpen = true;
        void Finished(bool ok, string id)
        {
            payment.PurchaseFinished -= Finished;
            _purchaseOpen = false;
            AdsManager.Instance?.RaiseItemPurchased(ok, id);
        }
        payment.PurchaseFinished += Finished;
        payment.Purchase(productId, price, ProductName(index));
    }

    /// <summary>The pack as the player reads it: its coins as the card shows them.</summary>
    string ProductName(int index)
    {
        var shown = refStoreUI?.coinsPackValues is { } v && index < v.Length ? v[index]?.text : null;
        string coins = string.IsNullOrEmpty(shown) ? CoinsFor(ProductIds[index]).ToString(System.Globalization.CultureInfo.InvariantCulture) : shown!;
        return ScreenTexts.Format(Runtime, "coin_pack_product", "Coin Pack: " + coins + " coins", coins);
    }

    public void PurchasedCB(bool _result, string _productID)
    {
        var ads = AdsManager.Instance;
        if (ads is null) return;
        ads.OnItemPurchased -= PurchasedCB;
        if (!_result) return;
        int coins = CoinsFor(_productID);
        if (coins > 0) (refStoreUI?.refStoreManager ?? GameController.Instance.storeManager)?.addCoins(coins);
        UpdateCoins();
    }

    public void UpdateCoins()
    {
        if (refStoreUI is not null) refStoreUI.UpdateUI();
    }

    protected override void OnDestroy()
    {
        var ads = AdsManager.Instance;
        if (ads is not null) ads.OnItemPurchased -= PurchasedCB;
    }
}
