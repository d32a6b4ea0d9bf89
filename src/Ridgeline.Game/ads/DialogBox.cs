using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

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
    public IStoreScreen? refStoreUI;

    /// <summary>The rewarded video every dialog asks for when it opens.</summary>
    public const int VideoCash = 100;

    bool _connected;
    bool _listening;

    protected override void OnEnable()
    {
        if (!_connected)
        {
            // first activation: buttons wired once, and the timed removal starts once
            _connected = true;
            positiveButton?.onClick.AddListener(PositiveButtonCallBack);
            negativeButton?.onClick.AddListener(NegativeButtonCallBack);
            // the pop-up is the panel shown last: Escape answers it as its "no" (or its only button
            // does), before the screen behind it
            var back = GetComponent<Ridgeline.Game.Art.BackKey>() ?? gameObject.AddComponent<Ridgeline.Game.Art.BackKey>();
            back.onBack = BackPressed;
            if (autoDestroy) Destroy(gameObject, 2f);
        }
        var ads = AdsManager.Instance;
        if (ads is null || ads.IsDestroyed) return;
        if (!_listening) { ads.OnRewardedVideoCallBack += RewardCashVideo; _listening = true; }
        // a dialog made from the template is named (and so known) only once it is filled in
        if (_filled) OpeningVideo(ads);
    }

    bool _filled;

    /// <summary>Whether this dialog's opening video started (tests and the debug view).</summary>
    public bool openingVideoShown { get; private set; }

    // the player opened the dialog to answer it, not for a video: the ads manager paces these like
    // interstitials and pays a few a day; the free-coins offer's video plays only on its own "Yes"
    void OpeningVideo(AdsManager ads)
    {
        if (gameObject.name == AdsManager.WatchVideoPopUpName) return;
        openingVideoShown = ads.ShowPopUpVideo(VideoCash);
    }

    void Filled()
    {
        if (_filled) return;
        _filled = true;
        var ads = AdsManager.Instance;
        if (ads is not null && !ads.IsDestroyed && isActiveAndEnabled) OpeningVideo(ads);
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        var ads = AdsManager.Instance;
        if (ads is not null) ads.OnRewardedVideoCallBack -= RewardCashVideo;
    }

    /// <summary>Pays a completed coins video through the store; the dialog's own cash video is paid by the ads manager.</summary>
    public void RewardCashVideo(RewardVideoResults _result, RewardType _rewardType, int _valueOfReward)
    {
        if (_result != RewardVideoResults.Completed || _rewardType != RewardType.Coins) return;
        var store = refStoreUI?.storeManager ?? GameController.Instance.storeManager;
        if (store is null || store.IsDestroyed)
        {
            Prefs.SetInt(PrefKeys.TotalCoins, Prefs.GetInt(PrefKeys.TotalCoins, 0) + _valueOfReward);
        }
        else store.addCoins(_valueOfReward);
        mainMenuUiController?.UpdateCoinsText();
        Log.Info("Update cash");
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
        Filled();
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

    public void PositiveButtonCallBack()
    {
        var ads = AdsManager.Instance;
        if (ads is not null && ads.IsDestroyed) ads = null;
        switch (gameObject.name)
        {
            case AdsManager.RateUsPopUpName:
                ads?.OpenOwnStorePage();
                Prefs.SetString(PrefKeys.RateUsClicked, "true");
                break;
            case AdsManager.AgePopUpName: ads?.SetConsent(false); break;
            case AdsManager.ConsentPopUpName: ads?.SetConsent(true); break;
            case AdsManager.IPPermissionPopUpName: ads?.IPPermissionResult(true); break;
        }
        Destroy(gameObject);
    }

    void BackPressed()
    {
        if (negativeButton is not null && negativeButton.gameObject.activeInHierarchy) NegativeButtonCallBack();
        else PositiveButtonCallBack();
    }

    public void NegativeButtonCallBack()
    {
        var ads = AdsManager.Instance;
        if (ads is not null && ads.IsDestroyed) ads = null;
        switch (gameObject.name)
        {
            case AdsManager.AgePopUpName: ads?.ShowConsentPopup(); break;
            case AdsManager.ConsentPopUpName: ads?.SetConsent(false); break;
            case AdsManager.IPPermissionPopUpName: ads?.IPPermissionResult(false); break;
        }
        Destroy(gameObject);
    }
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
        var d = MakeDialog();
        if (d is null) return null;
        if (string.IsNullOrEmpty(negativeButtonText) && !string.IsNullOrEmpty(instruction))
            d.SetPopUpDetails(popUpName, heading, positiveButtonText, instruction, image);
        else if (string.IsNullOrEmpty(instruction))
            d.SetPopUpDetails(popUpName, heading, positiveButtonText, image);
        else
            d.SetPopUpDetails(popUpName, heading, positiveButtonText, negativeButtonText, instruction, image, null);
        return d;
    }
}
