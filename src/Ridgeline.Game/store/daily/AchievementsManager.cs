using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// The achievements: long-term goals counted for the whole game, with two play-time events (20
/// and 30 minutes of game time after it first became active). The first instance survives
/// scene changes; later copies remove themselves.
/// </summary>
public class AchievementsManager : Behaviour, IAchievementCounter
{
    public static bool isCreated;
    public static AchievementsManager? instance;
    static readonly int _reset = StaticState.Register(() => { isCreated = false; instance = null; });

    public List<AchievementModel> achievementModels = new();

    public const float TwentyMinutes = 1200f, ThirtyMinutes = 1800f;

    readonly List<AchievementModel> _ofType = new();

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
        foreach (var a in achievementModels) a.initializeModel(Prefs, Log);
        Invoke(nameof(online20Mints), TwentyMinutes);
        Invoke(nameof(online30Mints), ThirtyMinutes);
        ProgressReports.Register(this);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        ProgressReports.Unregister(this);
    }

    public void updateAchievement(int mtype)
    {
        foreach (var a in achievementModels)
            if (a.type == mtype) a.updateAchievementModel(mtype);
    }

    /// <summary>All achievements of that type, in list order (the returned list is reused by the next call).</summary>
    public List<AchievementModel> getAllModelsWithType(int mType)
    {
        _ofType.Clear();
        foreach (var a in achievementModels) if (a.type == mType) _ofType.Add(a);
        return _ofType;
    }

    public void online20Mints() => updateAchievement(ProgressReports.AchievementPlay20);
    public void online30Mints() => updateAchievement(ProgressReports.AchievementPlay30OrLevel5);
}
