/*
 * Checks the dialogs that AdsManager.ShowPopUp builds from a template: where they are attached,
 * which parts are visible and how they go away. The constructor builds a manager with the dialog
 * template and gives it a canvas, and each test then shows pop-ups with different texts. The texts
 * decide the layout, so an empty negative text or message is a case of its own.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Tests.Ads;

public class PopUpTests : IDisposable
{
    readonly TestHost _host = new();
    readonly AdsManager _ads;
    readonly GameObject _canvas;

    public PopUpTests()
    {
        GameServices.Of(_host.Runtime).Ads = new FakeAdNetwork();
        var rt = _host.Runtime;
        // The template is assigned before EndBuild, so the manager never starts without it.
        // SetCanvas can follow later because the canvas is only needed once a pop-up is shown.
        rt.BeginBuild();
        _ads = rt.CreateObject("AdsManager").AddComponent<AdsManager>();
        _ads.DialogBox = AdsTemplates.Dialog;
        rt.EndBuild();
        _canvas = UIBuild.Canvas(rt, "Screen").gameObject;
        _ads.SetCanvas(_canvas);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Horizontal offset from the anchor; 0 is what the tests take as centred.
    /// </summary>
    static float X(Component c) => c.GetComponent<UIRect>()!.anchoredPosition.X;

    /// <summary>The screen that set the canvas has closed since (the store): a pop-up under it would never show.</summary>
    [Fact]
    public void APopUpAfterItsScreenClosedStillShows()
    {
        // An object under an inactive parent is never active in the hierarchy, so ShowPopUp has to
        // notice the closed canvas and attach the dialog elsewhere.
        _canvas.SetActive(false);
        var d = _ads.ShowPopUp("Rate", "Title", "Yes", "No", "Message")!;
        Assert.True(d.gameObject.activeInHierarchy);
        Assert.NotSame(_canvas.transform, d.transform.parent);
    }

    [Fact]
    public void TheFullFormShowsBothButtonsApart()
    {
        var d = _ads.ShowPopUp("Consent", "Title", "Yes", "No", "Message")!;
        // The first argument becomes the object's name and is not shown as text.
        Assert.Equal("Consent", d.gameObject.name);
        Assert.Same(_canvas.transform, d.transform.parent);
        Assert.True(d.negativeButton!.gameObject.activeSelf);
        Assert.Equal(150f, X(d.positiveButton!));
        Assert.Equal(-150f, X(d.negativeButton));
        Assert.Equal("No", UIBuild.ButtonLabel(d.negativeButton)!.text);
        // The image and the bottom line have no argument in this call, so they must stay hidden.
        Assert.False(d.displayImage!.gameObject.activeSelf);
        Assert.False(d.bottomLineText!.gameObject.activeSelf);
    }

    [Fact]
    public void NoNegativeTextGivesOneCentredButtonWithTheMessage()
    {
        var d = _ads.ShowPopUp("Info", "Title", "OK", "", "Message")!;
        Assert.False(d.negativeButton!.gameObject.activeSelf);
        // With its neighbour hidden, the positive button must move from 150 to 0.
        Assert.Equal(0f, X(d.positiveButton!));
        Assert.True(d.instructionText!.gameObject.activeSelf);
        Assert.Equal("Message", d.instructionText.text);
    }

    [Fact]
    public void NoMessageGivesTheTitleAndOneButtonOnly()
    {
        // An empty message wins over the negative text: "Dropped" is passed, yet its button stays
        // hidden.
        var d = _ads.ShowPopUp("Title Only", "Title", "OK", "Dropped", "")!;
        Assert.False(d.negativeButton!.gameObject.activeSelf);
        Assert.False(d.instructionText!.gameObject.activeSelf);
        Assert.Equal("OK", UIBuild.ButtonLabel(d.positiveButton!)!.text);
    }

    [Fact]
    public void EitherButtonRemovesTheDialog()
    {
        var a = _ads.ShowPopUp("A", "Title", "Yes", "No", "Message")!;
        var b = _ads.ShowPopUp("B", "Title", "Yes", "No", "Message")!;
        _host.Step();
        a.positiveButton!.Click();
        b.negativeButton!.Click();
        // Removal is checked after a Step, so the click itself need not destroy the dialog at
        // once.
        _host.Step();
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }
}
