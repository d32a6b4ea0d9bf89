using System.Numerics;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Services;

/// <summary>In-app purchases by product id; one result per request: (success, product id).</summary>
public interface IPaymentService
{
    void Purchase(string productId, string price);
    /// <summary>The same, with the name the player reads for the product (the store's own text).</summary>
    void Purchase(string productId, string price, string displayName) => Purchase(productId, price);
    event Action<bool, string>? PurchaseFinished;
}

/// <summary>Colours of the test-purchase dialog, so it looks like the game that opens it.</summary>
public sealed record PaymentLook(Color Panel, Color Border, Color Text, Color Price, Color Confirm, Color Cancel)
{
    public static readonly PaymentLook Plain = new(
        Color.FromHex(0xEDEDED), Color.FromHex(0xBDBDBD), Color.FromHex(0x202020), Color.FromHex(0x1F6E2E),
        Color.FromHex(0x2E7D32), Color.FromHex(0x8A8A8A));
}

/// <summary>
/// The payment stand-in: a sandbox dialog that says it is a test purchase, with the product's
/// name (its id when no name is given) and price, and Confirm / Cancel. Each request gets exactly one result; a request made while the dialog is
/// open fails at once.
/// </summary>
public sealed class SandboxPayment : IPaymentService
{
    readonly GameRuntime _rt;
    Canvas? _dialog;
    string _product = "";
    bool _answered;

    public SandboxPayment(GameRuntime runtime) { _rt = runtime; }

    public event Action<bool, string>? PurchaseFinished;

    public bool dialogShowing => _dialog is not null && !_dialog.gameObject.IsDestroyed;
    public string pendingProduct => _product;

    public void Purchase(string productId, string price) => Purchase(productId, price, "");

    public void Purchase(string productId, string price, string displayName)
    {
        productId ??= "";
        if (dialogShowing)
        {
            _rt.Log.Warn($"Purchase of '{productId}' refused: another purchase is open.");
            Deliver(false, productId);
            return;
        }
        _product = productId;
        _answered = false;
        _dialog = Build(string.IsNullOrEmpty(displayName) ? productId : displayName, price ?? "");
    }

    public void Confirm() => Answer(true);
    public void Cancel() => Answer(false);

    void Answer(bool ok)
    {
        if (!dialogShowing || _answered) return;
        _answered = true;
        _rt.DestroyImmediate(_dialog!.gameObject);
        _dialog = null;
        _rt.Log.Info($"Test purchase of '{_product}' {(ok ? "confirmed" : "cancelled")}.");
        Deliver(ok, _product);
    }

    void Deliver(bool ok, string product)
    {
        try { PurchaseFinished?.Invoke(ok, product); }
        catch (Exception ex) { _rt.Log.Error($"A purchase listener failed: {ex}"); }
    }

    // the shown language's text when the game has the phrase, English otherwise
    string Text(string id, string english)
    {
        var kit = _rt.GetSystem<LocalizationKit>();
        return kit is not null && kit.tables.TryGet(kit.ShownLanguage, id, out var s) ? s : english;
    }

    Canvas Build(string product, string price)
    {
        var look = _rt.GetSystem<GameServices>()?.PaymentLook ?? PaymentLook.Plain;
        var c = UIBuild.Canvas(_rt, "Test Purchase", HouseAds.ScreenSortOrder + 5);
        _rt.DontDestroyOnLoad(c.gameObject);
        var root = c.gameObject;
        UIBuild.Panel(root, "Shade", new Color(0, 0, 0, 0.7f));
        var box = UIBuild.Image(root, "Dialog", UIBuild.Center, Vector2.Zero, new Vector2(620, 380), look.Panel);
        box.cornerRadius = 18f;
        box.borderWidth = 2f;
        box.borderColor = look.Border;
        var b = box.gameObject;
        UIBuild.Label(b, "Heading", Text("test_purchase", "Test purchase"), 26f, UIBuild.Top, new Vector2(0, -30), new Vector2(580, 36), color: look.Price);
        UIBuild.Label(b, "Product", product, 34f, UIBuild.Top, new Vector2(0, -84), new Vector2(580, 56), color: look.Text);
        UIBuild.Label(b, "Price", price, 32f, UIBuild.Center, new Vector2(0, -4), new Vector2(580, 44), color: look.Price);
        var note = UIBuild.Label(b, "Note", Text("test_purchase_note", "No real money is charged."), 22f, UIBuild.Center, new Vector2(0, -54), new Vector2(580, 36), color: look.Text);
        note.wrap = true;
        Styled(UIBuild.Button(b, "Cancel", Text("cancel", "Cancel"), UIBuild.Bottom, new Vector2(-140, 36), new Vector2(220, 64), look.Cancel, Cancel));
        Styled(UIBuild.Button(b, "Confirm", Text("confirm", "Confirm"), UIBuild.Bottom, new Vector2(140, 36), new Vector2(220, 64), look.Confirm, Confirm));
        return c;
    }

    static void Styled(Button button)
    {
        if (button.GetComponent<Image>() is not { } img) return;
        img.cornerRadius = 12f;
        img.borderWidth = 2f;
        img.borderColor = new Color(1f, 1f, 1f, 0.18f);
    }
}
