/*
 * Binds the row widgets of the two progress tabs to their models and shows as many rows as there
 * are models. The daily tab takes the manager's current group in Awake, pairs and draws in Start,
 * and on a later enable pairs again if checkForDay returns true. The achievements tab has no such
 * split: it pairs and draws on each enable. A row's model must be set before updateUI, which
 * returns early without one.
 */
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>The daily tasks tab: "DAY n" and one row per task of the current group.</summary>
public class DailyTaskUIController : Behaviour
{
    public TaskModelUI[] rows = Array.Empty<TaskModelUI>();
    public Label? dayText;
    public DailyTaskManager? manager;
    public List<TaskModel> models = new();

    bool _firstEnableSeen;

    protected override void Awake()
    {
        manager = FindObjectOfType<DailyTaskManager>();
        TakeCurrentGroup();
    }

    protected override void Start()
    {
        Pair();
        Refresh();
    }

    protected override void OnEnable()
    {
        // The first enable just sets the flag and leaves the first pairing and drawing to Start.
        if (!_firstEnableSeen) { _firstEnableSeen = true; return; }
        if (manager is not null && manager.checkForDay())
        {
            TakeCurrentGroup();
            Pair();
        }
        Refresh();
    }

    void TakeCurrentGroup()
    {
        // Without a manager or a current group the list is empty, so Pair hides all the rows.
        models = manager?.getCurrentDayModel()?.dailyTaskModelsList ?? new List<TaskModel>();
        if (dayText is not null && manager is not null) dayText.text = DayText(Runtime, manager.currentDayId);
    }

    public static string DayText(GameRuntime rt, int day)
    {
        string n = day.ToString(CultureInfo.InvariantCulture);
        return ScreenTexts.Format(rt, "task_day_n", "DAY " + n, n);
    }

    void Pair()
    {
        // With 5 rows and 3 tasks n is 3: rows 3 and 4 lose their model and are hidden. With more
        // tasks than rows, the surplus tasks are not shown.
        int n = Math.Min(rows.Length, models.Count);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].model = i < n ? models[i] : null;
            rows[i].gameObject.SetActive(i < n);
        }
    }

    public void Refresh()
    {
        foreach (var r in rows) if (r.model is not null) r.updateUI();
    }
}

/// <summary>The achievements tab: one row per achievement.</summary>
public class AchievementsUIController : Behaviour
{
    public AchievementModelUI[] rows = Array.Empty<AchievementModelUI>();
    public AchievementsManager? manager;

    protected override void Awake() => manager = FindObjectOfType<AchievementsManager>();

    protected override void OnEnable()
    {
        if (manager is null) return;
        var list = manager.achievementModels;
        int n = Math.Min(rows.Length, list.Count);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].model = i < n ? list[i] : null;
            rows[i].gameObject.SetActive(i < n);
            if (i < n) rows[i].updateUI();
        }
    }
}
