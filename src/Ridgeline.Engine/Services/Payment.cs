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

/// <summary>
/// The payment stand-in: a sandbox dialog with the product's name (its id when no name is
/// given) and price, and Confirm / Cancel. Each request gets exactly one result; a request made while the dialog is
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

    Canvas Build(string product, string price)
    {
        var c = UIBuild.Canvas(_rt, "Test Purchase", HouseAds.ScreenSortOrder + 5);
        _rt.DontDestroyOnLoad(c.gameObject);
        var root = c.gameObject;
        UIBuild.Panel(root, "Shade", new Color(0, 0, 0, 0.7f));
        var box = UIBuild.Image(root, "Dialog", UIBuild.Center, Vector2.Zero, new Vector2(620, 360), Color.FromHex(0xEDEDED));
        box.cornerRadius = 14f;
        var dark = Color.FromHex(0x202020);
        UIBuild.Label(box.gameObject, "Product", product, 36f, UIBuild.Top, new Vector2(0, -50), new Vector2(580, 60), color: dark);
        UIBuild.Label(box.gameObject, "Price", price, 32f, UIBuild.Center, new Vector2(0, -20), new Vector2(580, 44), color: Color.FromHex(0x1F6E2E));
        UIBuild.Button(box.gameObject, "Cancel", "Cancel", UIBuild.Bottom, new Vector2(-140, 40), new Vector2(220, 64), Color.FromHex(0x8A8A8A), Cancel);
        UIBuild.Button(box.gameObject, "Confirm", "Confirm", UIBuild.Bottom, new Vector2(140, 40), new Vector2(220, 64), Color.FromHex(0x2E7D32), Confirm);
        return c;
    }
}
