using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Ads;

/// <summary>
/// The game's pop-up: a title, a message, an optional picture and one or two buttons. Its
/// identity is its object's name, which <see cref="SetPopUpDetails(string,string,string,string,string,Sprite,string)"/> sets
/// to the pop-up name. Either button removes the dialog.
/// </summary>
public class DialogBox : Behaviour
{
    public Label? headingText;
    public Label? instructionText;
    public Image? displayImage;
    public Button? positiveButton;
    public Button? negativeButton;
    public Label? bottomLineText;
    public bool autoDestroy;
    public bool hasBottomLine;
    public ICoinsLabel? mainMenuUiController;

    bool _connected;

    protected override void OnEnable()
    {
        if (!_connected)
        {
            _connected = true;
            positiveButton?.onClick.AddListener(PositiveButtonCallBack);
            negativeButton?.onClick.AddListener(NegativeButtonCallBack);
        }
        if (autoDestroy) Destroy(gameObject, 2f);
    }

    /// <summary>Two buttons, message, optional picture and bottom line.</summary>
    public void SetPopUpDetails(string popUpName, string heading, string positiveButtonText, string negativeButtonText,
                                string instruction, Sprite? image, string? bottomLine)
    {
        Head(popUpName, heading);
        if (instructionText is not null) { instructionText.gameObject.SetActive(true); instructionText.text = instruction; }
        Picture(image);
        if (bottomLineText is not null)
        {
            bottomLineText.gameObject.SetActive(hasBottomLine);
            if (hasBottomLine) bottomLineText.text = bottomLine ?? "";
        }
        SetLabel(positiveButton, positiveButtonText);
        SetLabel(negativeButton, negativeButtonText);
    }

    /// <summary>One button with a message.</summary>
    public void SetPopUpDetails(string popUpName, string heading, string positiveButtonText, string instruction, Sprite? image)
    {
        Head(popUpName, heading);
        if (instructionText is not null) { instructionText.gameObject.SetActive(true); instructionText.text = instruction; }
        Picture(image);
        OneButton(positiveButtonText);
    }

    /// <summary>One button, title only.</summary>
    public void SetPopUpDetails(string popUpName, string heading, string positiveButtonText, Sprite? image)
    {
        Head(popUpName, heading);
        instructionText?.gameObject.SetActive(false);
        Picture(image);
        OneButton(positiveButtonText);
    }

    void Head(string popUpName, string heading)
    {
        gameObject.name = popUpName;
        if (headingText is not null) headingText.text = heading;
        bottomLineText?.gameObject.SetActive(false);
    }

    void Picture(Sprite? image)
    {
        if (image is not null && displayImage is not null)
        {
            displayImage.gameObject.SetActive(true);
            displayImage.overrideSprite = image;
            displayImage.SetNativeSize();
            return;
        }
        displayImage?.gameObject.SetActive(false);
        MoveX(instructionText, 0f);
        MoveX(headingText, 0f);
        MoveX(positiveButton, 150f);
        MoveX(negativeButton, -150f);
    }

    void OneButton(string label)
    {
        negativeButton?.gameObject.SetActive(false);
        MoveX(positiveButton, 0f);
        SetLabel(positiveButton, label);
    }

    static void MoveX(Component? c, float x)
    {
        var r = c?.GetComponent<UIRect>();
        if (r is not null) r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y);
    }

    static void SetLabel(Button? b, string text)
    {
        var l = b?.GetComponentInChildren<Label>(true);
        if (l is not null) l.text = text;
    }

    public void PositiveButtonCallBack() => Destroy(gameObject);

    public void NegativeButtonCallBack() => Destroy(gameObject);
}

public partial class AdsManager
{
    /// <summary>
    /// A general pop-up under <see cref="CanvasObj"/>: the message form when there is a message and
    /// no negative text, the title-only form when there is no message, otherwise both buttons.
    /// Returns the dialog so the caller can hang its own action on the positive button.
    /// </summary>
    public DialogBox? ShowPopUp(string popUpName, string heading, string positiveButtonText, string negativeButtonText,
                                string instruction, Sprite? image = null)
    {
        if (DialogBox is null) { Log.WarnOnce("ads-no-dialog", "Ads manager has no dialog template."); return null; }
        var copy = Runtime.Instantiate(DialogBox, Vector3.Zero, Quaternion.Identity);
        if (CanvasObj is not null && !CanvasObj.IsDestroyed) copy.transform.SetParent(CanvasObj.transform, false);
        var d = copy.GetComponent<DialogBox>();
        if (d is null) { Log.Error("The dialog template has no DialogBox component."); return null; }
        if (string.IsNullOrEmpty(negativeButtonText) && !string.IsNullOrEmpty(instruction))
            d.SetPopUpDetails(popUpName, heading, positiveButtonText, instruction, image);
        else if (string.IsNullOrEmpty(instruction))
            d.SetPopUpDetails(popUpName, heading, positiveButtonText, image);
        else
            d.SetPopUpDetails(popUpName, heading, positiveButtonText, negativeButtonText, instruction, image, null);
        return d;
    }
}
