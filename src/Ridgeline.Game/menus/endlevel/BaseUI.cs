/*
 * Runs the closing sequence behind the panel buttons. Replay, Home and Resume restore the time
 * scale and start Closing with an id of 1, 2 or 3; after a short wait Closing uses that id to
 * reload the scene, load the main menu or hide the panel. LevelCompleteUi and GameOverUIController
 * inherit the buttons but replace OnEnable with their own steps, so the tweens and opening sound
 * here belong to the plain pause panel.
 */
using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The shared buttons of the end-of-level and pause panels: replay, home and resume, each with
/// a short closing wait, the loading overlay and a second call to the ads manager.
/// </summary>
public class BaseUI : Behaviour
{
    public TweenPosition? TopTween;
    public TweenPosition? BottomTween;

    public const float ClosingWait = 0.1f;
    public const float LoadingWait = 2f;

    protected override void OnEnable()
    {
        TopTween?.PlayForward();
        BottomTween?.PlayForward();
        GameController.Instance.soundController?.PlayOpeningSound();
    }

    /// <summary>
    /// LevelCompleteUi.NextPressed also ends here after choosing the next level, since reloading
    /// the scene builds whichever level is selected.
    /// </summary>
    public void Replay()
    {
        AdsManager.Instance?.OnReplayButton();
        // Must come before Closing, whose first wait runs on game time and would not end while the
        // scale is 0.
        Time.timeScale = 1f;
        StartCoroutine(Closing(1));
        GameController.Instance.soundController?.PlayLockSound();
    }

    public void Home()
    {
        var ads = AdsManager.Instance;
        if (ads is not null)
        {
            ads.OnHomeButton();
            ads.ShowAdmobBannerBottom();
        }
        Time.timeScale = 1f;
        GameController.Instance.soundController?.PlayLockSound();
        StartCoroutine(Closing(2));
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        GameController.Instance.soundController?.PlayLockSound();
        StartCoroutine(Closing(3));
    }

    /// <summary>The gameplay controls' loading overlay, found in the scene.</summary>
    protected GameObject? LoadingOverlay() => EndLevelLinks.LoadingOverlay(this);

    IEnumerator Closing(int id)
    {
        yield return new WaitForSeconds(ClosingWait);
        var overlay = LoadingOverlay();
        switch (id)
        {
            case 3:
                overlay?.SetActive(false);
                gameObject.SetActive(false);
                yield break;
            case 2:
                AdsManager.Instance?.OnHomeButton();
                overlay?.SetActive(true);
                // Counted in real time, so the overlay stays up for two seconds whatever the time
                // scale.
                yield return new WaitForSecondsRealtime(LoadingWait);
                Scenes.LoadScene("MainMenu");
                yield break;
            case 1:
                AdsManager.Instance?.OnReplayButton();
                overlay?.SetActive(true);
                yield return new WaitForSecondsRealtime(LoadingWait);
                Scenes.LoadScene(Scenes.activeSceneIndex);
                yield break;
        }
    }
}
