using System.Reflection;
using Ridgeline.Engine;
using Ridgeline.Engine.Replay;
using Ridgeline.Game;

namespace Ridgeline;

/// <summary>Which build this is: a run replays the same only on the build that recorded it.</summary>
public static class BuildId
{
    public static string Current { get; } = Make();

    static string Make()
    {
        // the modules' ids change with every change of code that plays a part
        ulong h = 14695981039346656037UL;
        foreach (var a in new[] { typeof(GameRuntime).Assembly, typeof(GameSetup).Assembly, typeof(Ridgeline.DevScenes.DeveloperScenes).Assembly, typeof(BuildId).Assembly })
            foreach (byte b in a.ManifestModule.ModuleVersionId.ToByteArray()) { h ^= b; h *= 1099511628211UL; }
        var v = typeof(BuildId).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = v.IndexOf('+');
        if (plus >= 0) v = v[..plus];
        return FormattableString.Invariant($"{v} build {h:x16}");
    }
}

/// <summary>
/// A run being recorded: after every frame it notes a world digest every 5 s of game time, and
/// it closes the file when the level is won or lost, or when the run ends some other way,
/// telling the player where the file went.
/// </summary>
public sealed class Recording
{
    public const float MarkEvery = 5f;

    readonly GameRuntime _rt;
    readonly RunRecorder _recorder;
    float _nextMark = MarkEvery;
    Component? _clicks;
    int _lookAgainAt;

    public Recording(GameRuntime rt, RunRecorder recorder) { _rt = rt; _recorder = recorder; }

    public RunRecorder Recorder => _recorder;
    public bool Closed => _recorder.Closed;
    /// <summary>A sentence for the screen once the file is closed (null before).</summary>
    public string? Notice { get; private set; }

    /// <summary>The header of a run about to start.</summary>
    public static RunHeader Header(int seed, DateTime wallStart, AppOptions o, GameSettings settings, string? unreadableSettings)
    {
        // a download's answer and its timing cannot be played again: a recorded run plays offline
        var played = settings.Clone();
        played.online = new Ridgeline.Engine.OnlineSettings();
        return new RunHeader { build = BuildId.Current, seed = seed, wallStart = wallStart }
            .With("scene", o.Scene)
            .With("mission", o.Mission?.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .With("level", o.Level?.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .With("bot", o.Bot ? "1" : null)
            .With("human", o.Human?.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .With("settings", SettingsFile.ToJson(played))
            .With("settingsUnreadable", unreadableSettings);
    }

    /// <summary>After each frame; true when the level has just ended and the file was closed.</summary>
    public bool AfterFrame()
    {
        if (_recorder.Closed) return false;
        if (_rt.Time.time >= _nextMark)
        {
            _recorder.Mark(RunDigest.Of(_rt), _nextMark);
            _nextMark += MarkEvery;
        }
        // the controls are looked up again only when they went with their scene
        if (_clicks is null || _clicks.IsDestroyed)
        {
            _clicks = null;
            if (_rt.Time.frameCount >= _lookAgainAt) { _clicks = RunDigest.Ends(_rt); _lookAgainAt = _rt.Time.frameCount + 30; }
        }
        var outcome = RunDigest.Outcome(_clicks);
        if (_ended is null)
        {
            if (outcome is not ("won" or "lost")) return false;
            _ended = outcome;
            _endedAt = _rt.Time.frameCount;
        }
        // a few frames more: the end panel pays the level's coins when it starts
        if (_rt.Time.frameCount < _endedAt + EndFrames) return false;
        Close(_ended);
        return true;
    }

    /// <summary>Frames recorded after the end panel shows.</summary>
    public const int EndFrames = 10;
    string? _ended;
    int _endedAt;

    /// <summary>Closes the file (once) with how the run ended.</summary>
    public void Close(string reason)
    {
        if (_recorder.Closed) return;
        var s = RunDigest.Summarise(_rt);
        bool ok = _recorder.Finish(new RunEnd
        {
            reason = reason, outcome = s.outcome, kills = s.kills, health = s.health, coins = s.coins,
            gameSeconds = s.seconds, frames = _recorder.Frames, digest = s.digest,
        });
        string name = Path.GetFileName(_recorder.Path);
        Notice = ok ? "Recording saved: " + name : "Recording failed";
        string line = ok
            ? FormattableString.Invariant($"Recording saved to {_recorder.Path} ({reason}; {_recorder.Bytes} bytes, {_recorder.Frames} frames): {s}")
            : $"The recording {_recorder.Path} could not be written: {_recorder.Failure}";
        _rt.Log.Info(line);
        Console.WriteLine(line);
    }
}
