using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// The daily tasks: the day groups, the current task day and its 24-hour check, and the two
/// play-time events (10 and 20 minutes of game time after the start of the game). The first
/// instance survives scene changes; later copies remove themselves.
/// </summary>
public class DailyTaskManager : Behaviour, IDailyTaskCounter
{
    public static bool isCreated;
    public static DailyTaskManager? instance;
    static readonly int _reset = StaticState.Register(() => { isCreated = false; instance = null; });

    public List<DailyTaskGroup> dailyTaskGroupList = new();
    public int currentDayId = 1;
    public DateTime currentDate, oldDate;
    public TimeSpan difference;

    public const float TenMinutes = 600f, TwentyMinutes = 1200f;

    float _startedAt;
    /// <summary>Game time since the manager began counting, the clock of the two play-time events.</summary>
    public float playedSeconds => Time.time - _startedAt;

    protected override void Awake()
    {
        _ = _reset;
        if (isCreated)
        {
            DestroyImmediate(gameObject);
            return;
        }
        isCreated = true;
        instance = this;
        DontDestroyOnLoad(gameObject);
        // the groups read their flags first, so the day check sees the store's claims
        foreach (var g in dailyTaskGroupList) g.initialize(Prefs, Log);
        checkForDay();
        _startedAt = Time.time;
        Invoke(nameof(online10Mints), TenMinutes);
        Invoke(nameof(online20Mints), TwentyMinutes);
        ProgressReports.Register(this);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        ProgressReports.Unregister(this);
    }

    public DailyTaskGroup? getCurrentDayModel() => getModelWithId(currentDayId);

    public DailyTaskGroup? getModelWithId(int mId)
    {
        foreach (var g in dailyTaskGroupList) if (g.id == mId) return g;
        return null;
    }

    /// <summary>Counts an event on the current group, then moves the day on when that group is all claimed and a day has passed.</summary>
    public void updateTask(int mtype)
    {
        var g = getCurrentDayModel();
        if (g is null) return;
        g.updateTask(mtype);
        if (g.isAllClaimed()) checkForDay();
    }

    /// <summary>Gameplay's reports: counted on the current group without the day check.</summary>
    public void updateCurrentDayTask(int mtype) => getCurrentDayModel()?.updateTask(mtype);

    public void online10Mints() => updateTask(ProgressReports.TaskPlay10);
    public void online20Mints() => updateTask(ProgressReports.TaskPlay20);

    /// <summary>The day check: true when the task day moved on to the next group.</summary>
    public bool checkForDay()
    {
        currentDate = DailyClock.Now(Runtime);
        currentDayId = Prefs.GetInt(PrefKeys.DailyTaskDay, PrefDefaults.DailyTaskDay);
        if (currentDayId < 1 || currentDayId > dailyTaskGroupList.Count)
        {
            DailyClock.Bad(Runtime, PrefKeys.DailyTaskDay, currentDayId.ToString(CultureInfo.InvariantCulture), "day 1 starting now");
            StartFresh();
            return false;
        }
        if (!Prefs.HasKey(PrefKeys.DailyTaskStartedTime)) StoreTime(currentDate);
        string text = Prefs.GetString(PrefKeys.DailyTaskStartedTime, "");
        if (!DailyClock.TryParseBinaryText(text, out oldDate))
        {
            DailyClock.Bad(Runtime, PrefKeys.DailyTaskStartedTime, text, "day 1 starting now");
            StartFresh();
            return false;
        }
        oldDate = DailyClock.NotLaterThanNow(Runtime, oldDate, PrefKeys.DailyTaskStartedTime, StoreTime);
        difference = currentDate - oldDate;
        var group = getCurrentDayModel();
        if (difference.Days >= 1 && group is not null && group.isAllClaimed() && currentDayId < dailyTaskGroupList.Count)
        {
            currentDayId += 1;
            StoreTime(currentDate);
            Prefs.SetInt(PrefKeys.DailyTaskDay, currentDayId);
            return true;
        }
        return false;
    }

    void StartFresh()
    {
        currentDayId = 1;
        Prefs.SetInt(PrefKeys.DailyTaskDay, 1);
        StoreTime(currentDate);
    }

    void StoreTime(DateTime t) => Prefs.SetString(PrefKeys.DailyTaskStartedTime, DailyClock.ToBinaryText(t));
}
