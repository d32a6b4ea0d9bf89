using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Rescue;

/// <summary>
/// The camera switch of a rescue level: on "DoFade" the screen fades to black, the view cuts
/// from the opening camera to the chase camera, and fades back in. Runs on real time.
/// </summary>
public class CameraFader : Behaviour
{
    public Image? cover;
    public GameObject? fromCamera, toCamera;
    public float fadeOut = 0.35f, hold = 0.1f, fadeIn = 0.45f;

    float _t = -1f;
    bool _switched;

    public bool fading => _t >= 0f;

    public void DoFade()
    {
        _t = 0f;
        _switched = false;
        if (cover is not null) cover.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.unscaledDeltaTime;
        float a;
        if (_t < fadeOut) a = _t / fadeOut;
        else if (_t < fadeOut + hold) { a = 1f; Switch(); }
        else { Switch(); a = 1f - (_t - fadeOut - hold) / fadeIn; }
        if (cover is not null) cover.color = new Color(0f, 0f, 0f, Math.Clamp(a, 0f, 1f));
        if (_t >= fadeOut + hold + fadeIn)
        {
            _t = -1f;
            cover?.gameObject.SetActive(false);
        }
    }

    void Switch()
    {
        if (_switched) return;
        _switched = true;
        toCamera?.SetActive(true);
        fromCamera?.SetActive(false);
    }
}
