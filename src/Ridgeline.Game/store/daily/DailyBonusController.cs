using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// The prize wheel: the weighted pick before the turn, then the arrow's eased turn of five to
/// eight full turns onto the chosen segment, ticking as it passes each segment. It lives outside
/// the wheel panel, so a spin goes on to its prize when the panel is closed meanwhile.
/// </summary>
public class DailyBonusController : Behaviour
{
    public BonusItem[] BonusItems = Array.Empty<BonusItem>();
    public Transform? Arrow;
    public AudioSource? SpineSound;
    public AudioSource? ChoiceEndedSound;
    public int BonusGanado;
    public bool isRegularSpin = true;
    public int id;

    public const float Speed = 2f, StepWait = 0.02f;
    public const int MinTurns = 5, MaxTurns = 8;

    /// <summary>True while the arrow turns.</summary>
    public bool isSpinning { get; private set; }

    ProbabilityController? _probability;
    DailySpinUIController? _ui;

    /// <summary>Chooses a prize and starts the arrow; false (nothing started) when the wheel's chances are unusable.</summary>
    public bool ChoiceRandom(bool isRegular)
    {
        _probability ??= new ProbabilityController(Random, Log);
        int index = _probability.ChoiceRandom(BonusItems);
        if (index < 0) return false;
        BonusGanado = index;
        isRegularSpin = isRegular;
        id = BonusItems[index].ID;
        float a = Arrow is null ? 0f : ((Arrow.localEulerAngles.Z % 360f) + 360f) % 360f;
        int k = Random.Range(MinTurns, MaxTurns + 1);
        isSpinning = true;
        _ui = FindInScene();
        StartCoroutine(RotateToAngle(new Vector3(0f, 0f, 1f), a, k * 360f + BonusItems[index].Angle, Speed, EndRandomChoice));
        return true;
    }

    public void EndRandomChoice()
    {
        isSpinning = false;
        if (Constants.isSoundOn()) ChoiceEndedSound?.Play();
        else ChoiceEndedSound?.Stop();
        (FindInScene() ?? _ui)?.spinComplete(id, isRegularSpin);
        _ui = null;
    }

    // leaving the menu while the arrow turns must not lose a paid spin or its prize: it lands at once
    protected override void OnDestroy()
    {
        if (!isSpinning) return;
        isSpinning = false;
        _ui?.spinComplete(id, isRegularSpin);
        _ui = null;
    }

    DailySpinUIController? FindInScene() => Runtime.FindObjectOfType<DailySpinUIController>(true);

    /// <summary>
    /// Turns the arrow from <paramref name="currentAngle"/> to <paramref name="targetAngleValue"/>,
    /// each step half of (what is left + speed) per second, waiting 0.02 s between steps.
    /// </summary>
    public IEnumerator RotateToAngle(Vector3 rotateAxis, float currentAngle, float targetAngleValue, float speed, Action? endFired)
    {
        int n = Math.Max(1, BonusItems.Length);
        int tickGap = 360 / n;
        float nextTick = currentAngle + tickGap;
        var wait = new WaitForSeconds(StepWait);
        while (true)
        {
            float step = ((targetAngleValue - currentAngle) + speed) * Time.deltaTime * 0.5f;
            if (currentAngle + step <= targetAngleValue)
            {
                currentAngle += step;
                if (currentAngle >= nextTick)
                {
                    if (Constants.isSoundOn()) SpineSound?.Play();
                    else SpineSound?.Stop();
                    nextTick = currentAngle + tickGap;
                }
                Arrow?.Rotate(rotateAxis * step);
                yield return wait;
            }
            else
            {
                Arrow?.Rotate(rotateAxis * (targetAngleValue - currentAngle));
                endFired?.Invoke();
                yield break;
            }
        }
    }
}
