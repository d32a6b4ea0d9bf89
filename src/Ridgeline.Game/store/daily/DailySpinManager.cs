/*
 * Decides whether the wheel's free spin is ready and keeps its day number, claim flags and last
 * start time in the preferences. On waking, the surviving instance loads the day and its claim,
 * then compares the stored time with the clock to set isSpinAvailable. The wheel panel reads that
 * flag and calls UpdateNextDay when a play-button spin ends with no tokens held, which restarts
 * the wait.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// Keeper of the 24-hour free spin and its day counter. The first instance survives scene
/// changes and runs the day check once per start of the game; later copies remove themselves.
/// </summary>
public class DailySpinManager : Behaviour
{
    public static bool isCreated;
    public static DailySpinManager? instance;
    static readonly int _reset = StaticState.Register(() => { isCreated = false; instance = null; });

    public int currentDay = 1;
    public bool isClaimed;
    public bool isSpinAvailable;
    public DateTime currentDate, oldDate;
    public TimeSpan difference;

    protected override void Awake()
    {
        // Reading the field guarantees that the reset callback is registered before the statics
        // below are set.
        _ = _reset;
        if (isCreated)
        {
            DestroyImmediate(gameObject);
            return;
        }
        isCreated = true;
        instance = this;
        DontDestroyOnLoad(gameObject);
        initialize();
        checkForDay();
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also gets here, and must not clear the surviving keeper.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void initialize()
    {
        currentDay = Prefs.GetInt(PrefKeys.DailyLoginDay, PrefDefaults.DailyLoginDay);
        if (currentDay < 1)
        {
            DailyClock.Bad(Runtime, PrefKeys.DailyLoginDay, currentDay.ToString(System.Globalization.CultureInfo.InvariantCulture), "a fresh start");
            StartFresh();
            currentDay = 1;
        }
        // The claim is stored per day number, so the day must be settled first.
        isClaimed = Prefs.GetInt(PrefKeys.DailyLoginDayIsClaimed(currentDay), 0) != 0;
    }

    /// <summary>The state of a new install: day 1, the clock not started.</summary>
    void StartFresh()
    {
        // Only the store changes here; callers reset currentDay themselves.
        Prefs.SetInt(PrefKeys.DailyLoginDay, 1);
        Prefs.SetInt(PrefKeys.DailyLoginStarted, 0);
        Prefs.DeleteKey(PrefKeys.DailyLoginTime);
    }

    void checkForDay()
    {
        currentDate = DailyClock.Now(Runtime);
        if (Prefs.GetInt(PrefKeys.DailyLoginStarted, 0) == 0)
        {
            StartClock();
            return;
        }
        string text = Prefs.GetString(PrefKeys.DailyLoginTime, "");
        if (!Prefs.HasKey(PrefKeys.DailyLoginTime)) oldDate = currentDate;
        else if (!DailyClock.TryParseBinaryText(text, out oldDate))
        {
            DailyClock.Bad(Runtime, PrefKeys.DailyLoginTime, text, "a fresh start");
            StartFresh();
            currentDay = 1;
            isClaimed = Prefs.GetInt(PrefKeys.DailyLoginDayIsClaimed(1), 0) != 0;
            StartClock();
            return;
        }
        // A future time becomes now, so the difference is about zero and the full wait applies.
        oldDate = DailyClock.NotLaterThanNow(Runtime, oldDate, PrefKeys.DailyLoginTime, StoreTime);
        difference = currentDate - oldDate;
        // Days counts whole 24-hour periods: 23 h 59 min gives 0, 47 h gives 1.
        if (difference.Days < 1) return;
        if (isClaimed)
        {
            isSpinAvailable = false;
            UpdateNextDay();
        }
        else isSpinAvailable = true;
    }

    void StartClock()
    {
        // Relies on currentDate, which checkForDay sets first.
        StoreTime(currentDate);
        Prefs.SetInt(PrefKeys.DailyLoginStarted, 1);
        isSpinAvailable = true;
    }

    void StoreTime(DateTime t) => Prefs.SetString(PrefKeys.DailyLoginTime, DailyClock.ToBinaryText(t));

    /// <summary>Uses today's free spin and starts the next 24-hour period.</summary>
    public void UpdateNextDay()
    {
        // Must precede the day change, because the claim is written under currentDay: on day 3 it
        // marks 3, then 4 is stored.
        consumeTodaysBonus();
        int day = Prefs.GetInt(PrefKeys.DailyLoginDay, PrefDefaults.DailyLoginDay) + 1;
        Prefs.SetInt(PrefKeys.DailyLoginDay, day);
        currentDay = day;
        StoreTime(DailyClock.Now(Runtime));
    }

    /// <summary>Marks the current day claimed.</summary>
    public void consumeTodaysBonus()
    {
        Prefs.SetInt(PrefKeys.DailyLoginDayIsClaimed(currentDay), 1);
        isClaimed = true;
        isSpinAvailable = false;
    }
}
