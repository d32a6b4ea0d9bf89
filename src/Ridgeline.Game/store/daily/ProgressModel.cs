using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// What a daily task and an achievement share: a counted event type, a target, a progress
/// count and the completed and claimed flags, each kept under its own key. The fields are
/// caches; every getter reads its key and refreshes its field.
/// </summary>
public abstract class ProgressModel
{
    public string name = "";
    public int id;
    public int type;
    public string details = "";
    public int totalSteps;
    public int currentStep;
    /// <summary>Reward figures: [0] coins, [1] spin tokens. The row shows, and a claim pays, the first that is not 0.</summary>
    public List<int> rewardType = new();
    public bool isCompleted, isClaimed;

    /// <summary>Phrase ids of the heading and of the details (a format with the target as {0}); empty to show the texts as they are.</summary>
    public string nameId = "", detailsId = "";

    PreferenceStore? _store;
    protected PreferenceStore Store => _store ?? GamePrefs.Store;
    protected EngineLog? Log;

    protected abstract string ProgressKey { get; }
    protected abstract string CompletedKey { get; }
    protected abstract string ClaimedKey { get; }

    /// <summary>Binds the record to a store and loads its progress and flags.</summary>
    protected void Load(PreferenceStore store, EngineLog? log)
    {
        _store = store;
        Log = log;
        getProgress();
        isTaskCompleted();
        getIsClaimed();
    }

    public int getProgress()
    {
        int p = Store.GetInt(ProgressKey, 0);
        if (p < 0)
        {
            Log?.WarnOnce("bad:" + ProgressKey + ":" + p.ToString(CultureInfo.InvariantCulture),
                $"Stored \"{ProgressKey}\" = {p} cannot be used; reading it as 0.");
            p = 0;
        }
        currentStep = p;
        return p;
    }

    public void setProgress(int p)
    {
        currentStep = p;
        Store.SetInt(ProgressKey, p);
    }

    public bool isTaskCompleted() => isCompleted = Store.GetInt(CompletedKey, 0) != 0;
    public bool getIsClaimed() => isClaimed = Store.GetInt(ClaimedKey, 0) != 0;

    public void markComplete()
    {
        Store.SetInt(CompletedKey, 1);
        isCompleted = true;
    }

    public void setClaimed()
    {
        Store.SetInt(ClaimedKey, 1);
        isClaimed = true;
    }

    /// <summary>One event: nothing once completed; otherwise one step more, completed when the count equals the target exactly.</summary>
    protected void Count()
    {
        if (isTaskCompleted()) return;
        setProgress(getProgress() + 1);
        if (currentStep == totalSteps) markComplete();
    }

    /// <summary>The figure the row shows and a claim pays: index 0 (coins) or 1 (spin tokens), and its amount; (−1, 0) when none.</summary>
    public (int figure, int amount) ShownReward()
    {
        for (int i = 0; i < rewardType.Count && i < 2; i++)
            if (rewardType[i] != 0) return (i, rewardType[i]);
        return (-1, 0);
    }
}

/// <summary>One daily task of a day group.</summary>
public sealed class TaskModel : ProgressModel
{
    /// <summary>Id of the day group that owns the task; set when the group initialises.</summary>
    public int dayId;

    protected override string ProgressKey => PrefKeys.DayTaskProgress(dayId, id);
    protected override string CompletedKey => PrefKeys.DayTaskIsCompleted(dayId, id);
    protected override string ClaimedKey => PrefKeys.DayTaskIsClaimed(dayId, id);

    public void initializeModel(int dayIdRef, PreferenceStore store, EngineLog? log = null)
    {
        dayId = dayIdRef;
        Load(store, log);
    }

    public void updateTaskModel(int reftype) => Count();
}

/// <summary>One long-term goal.</summary>
public sealed class AchievementModel : ProgressModel
{
    protected override string ProgressKey => PrefKeys.AchievementProgress(id);
    protected override string CompletedKey => PrefKeys.AchievementIsCompleted(id);
    protected override string ClaimedKey => PrefKeys.AchievementIsClaimed(id);

    public void initializeModel(PreferenceStore store, EngineLog? log = null) => Load(store, log);

    public void updateAchievementModel(int reftype) => Count();
}
