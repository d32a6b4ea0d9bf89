using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Core;

/// <summary>
/// Looks after the save on the game's behalf: counts that came out of the file negative are read
/// as their key's default (the file as it was is kept aside), and when the save cannot be written,
/// or a newer version's save was kept aside, the player is told once on screen, in their language,
/// with the folder named.
/// </summary>
public sealed class SaveWatch : IRuntimeSystem
{
    /// <summary>How long a save notice stays on screen, in seconds of real time.</summary>
    public const float NoticeSeconds = 10f;

    readonly GameRuntime _rt;
    readonly HashSet<SaveProblem> _told = new();
    readonly List<(string id, string path)> _pending = new();
    bool _toldNewer;

    public SaveWatch(GameRuntime runtime) { _rt = runtime; }

    /// <summary>Checks the save as it was loaded and starts watching its writes.</summary>
    public static SaveWatch Install(GameRuntime rt)
    {
        if (rt.GetSystem<SaveWatch>() is { } existing) return existing;
        var w = rt.System<SaveWatch>();
        CheckCounts(rt.Prefs, rt.Log);
        rt.Prefs.WriteProblemChanged += (p, where) => w.Tell(p, where);
        if (rt.Prefs.NewerSaveKeptAt is { } kept) w.TellNewer(kept);
        if (rt.Prefs.WriteProblem != SaveProblem.None) w.Tell(rt.Prefs.WriteProblem, rt.Prefs.WriteProblemPath);
        return w;
    }

    /// <summary>The default of a count key (a key no rule lets go below zero); false for any other key.</summary>
    public static bool IsCount(string key, out int defaultValue)
    {
        defaultValue = 0;
        switch (key)
        {
            case PrefKeys.TotalCoins or PrefKeys.TotalCash or PrefKeys.TotalSpins or PrefKeys.MedicPackCount
                or PrefKeys.MissilesCount or PrefKeys.AirStrikeCount or PrefKeys.tutorialView or PrefKeys.HealthTutorial
                or PrefKeys.best_score or PrefKeys.CurrentGiftCollected:
                return true;
            case PrefKeys.Shield: defaultValue = PrefDefaults.Shield; return true;
            case PrefKeys.AirStrike: defaultValue = PrefDefaults.AirStrike; return true;
        }
        return (key.StartsWith("Level_", StringComparison.Ordinal) && (key.EndsWith("_Win", StringComparison.Ordinal) || key.EndsWith("_Fail", StringComparison.Ordinal)))
            || (key.StartsWith("Day", StringComparison.Ordinal) && key.EndsWith("progress", StringComparison.Ordinal))
            || (key.StartsWith("AchievementModel", StringComparison.Ordinal) && key.EndsWith("progress", StringComparison.Ordinal));
    }

    /// <summary>Counts below zero read from the file go back to their default, with one log line each; the file is kept aside first.</summary>
    public static int CheckCounts(PreferenceStore prefs, EngineLog log)
    {
        List<(string key, int value, int def)>? bad = null;
        foreach (var key in prefs.Keys)
        {
            if (!prefs.HoldsInt(key) || !IsCount(key, out int def)) continue;
            int v = prefs.GetInt(key);
            if (v < 0) (bad ??= new()).Add((key, v, def));
        }
        if (bad is null) return 0;
        prefs.KeepCopyAside($"{bad.Count} count(s) below zero");
        foreach (var (key, value, def) in bad)
        {
            log.Warn($"Count '{key}' was {value} in the save; read as its default {def}.");
            prefs.DeleteKey(key);
        }
        return bad.Count;
    }

    void Tell(SaveProblem problem, string where)
    {
        if (problem == SaveProblem.None || !_told.Add(problem)) return;
        string id = problem switch
        {
            SaveProblem.FolderIsFile => "save_folder_is_file",
            SaveProblem.FileIsFolder => "save_file_is_folder",
            SaveProblem.FolderNotWritable => "save_folder_not_writable",
            _ => "save_failed",
        };
        Show(id, where);
    }

    void TellNewer(string keptAt)
    {
        if (_toldNewer) return;
        _toldNewer = true;
        Show("save_newer_version", keptAt);
    }

    /// <summary>Puts a notice about one of the game's files on screen once (in the player's language, the path in place of {0}).</summary>
    public void Notify(string phraseId, string path)
    {
        if (!_notified.Add(phraseId)) return;
        Show(phraseId, path);
    }

    readonly HashSet<string> _notified = new(StringComparer.Ordinal);

    void Show(string phraseId, string path)
    {
        // what the store found on opening waits for the first frame, when the player's language is set
        if (_rt.Time.frameCount == 0 && !_rt.InFrame) { _pending.Add((phraseId, path)); return; }
        string text = _rt.System<LocalizationKit>().Format(phraseId, path);
        lastNotice = text;
        GameServices.Of(_rt).Platform.ShowNotice(text, NoticeSeconds);
        _rt.Log.Info("Save notice shown: " + text);
    }

    /// <summary>The last text put on screen (tests read it).</summary>
    public string? lastNotice { get; private set; }

    public int Order => 220;
    public void FixedStep(float dt) { }
    public void FrameUpdate(float dt)
    {
        if (_pending.Count == 0) return;
        var (id, path) = _pending[0];
        _pending.RemoveAt(0);
        Show(id, path);
    }
    public void SceneUnloading() { }
}
