using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>The tasks of one task day.</summary>
public sealed class DailyTaskGroup
{
    public List<TaskModel> dailyTaskModelsList = new();
    public string name = "";
    /// <summary>The day number the group stands for.</summary>
    public int id;
    public string details = "";
    public int totalTasks;
    /// <summary>Length of the run of completed tasks from the start of the list.</summary>
    public int currentTaskCount;
    public int rewardType;
    public bool isCompleted, isClaimed;

    public void initialize(PreferenceStore store, EngineLog? log = null)
    {
        totalTasks = dailyTaskModelsList.Count;
        foreach (var t in dailyTaskModelsList) t.initializeModel(id, store, log);
        RefreshFlags();
    }

    /// <summary>Counts an event on the first task of that type only.</summary>
    public void updateTask(int mType)
    {
        var t = getModelWithType(mType);
        if (t is null) return;
        t.updateTaskModel(mType);
        RefreshFlags();
    }

    public TaskModel? getModelWithType(int mType)
    {
        foreach (var t in dailyTaskModelsList) if (t.type == mType) return t;
        return null;
    }

    public void RefreshFlags()
    {
        isCompleted = isTasksCompleted();
        isClaimed = isAllClaimed();
    }

    public bool isTasksCompleted()
    {
        int run = 0;
        foreach (var t in dailyTaskModelsList)
        {
            if (!t.isTaskCompleted()) break;
            run++;
        }
        currentTaskCount = run;
        return currentTaskCount >= totalTasks;
    }

    public bool isAllClaimed()
    {
        int run = 0;
        foreach (var t in dailyTaskModelsList)
        {
            if (!t.getIsClaimed()) break;
            run++;
        }
        return run >= totalTasks;
    }
}
