/*
 * Writes the gift amount into the label, as a translated phrase where one exists, and adds the
 * coins through the store manager.
 */
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>The main menu's gift notice: tells the amount and credits it.</summary>
public class NotifiGift : Behaviour
{
    public Label? Description;

    /// <summary>
    /// Each call credits the amount again, so call it once per gift.
    /// </summary>
    public void Notifi_Gift_Amount(int amount)
    {
        string n = amount.ToString(CultureInfo.InvariantCulture);
        if (Description is not null) Description.text = ScreenTexts.Format(Runtime, "reward_coins", "Congratulations you have got " + n + " coins", n);
        GameController.Instance.storeManager?.addCoins(amount);
    }

    public void HidePanel() => gameObject.SetActive(false);
    public void CloseVideoNotAvailablePopUP() => gameObject.SetActive(false);
}
