using System.Text;
using System.Text.Json;

namespace Ridgeline.Engine;

/// <summary>Why the store cannot be written (or what it found when it opened).</summary>
public enum SaveProblem
{
    None,
    /// <summary>The data folder (or the file in it) may not be written.</summary>
    FolderNotWritable,
    /// <summary>A file stands where the data folder should be.</summary>
    FolderIsFile,
    /// <summary>A folder stands where the store file should be.</summary>
    FileIsFolder,
    /// <summary>Any other failed write (disk full, I/O error).</summary>
    WriteFailed,
}

/// <summary>
/// The key-value store everything persistent lives in: one flat namespace of string keys, each
/// holding an int, a float or a string. Writes are kept in memory and written to disk at the end
/// of any frame in which a key changed. Every write leaves a good file and a good backup: the new
/// file is written and synced under a temporary name, the current file gets the backup's name
/// by a hard link, the new file is renamed into place and the folder synced. A file that cannot
/// be read is moved aside under a timestamped name, never overwritten; one bad entry drops only
/// that entry. A file from a newer version of the game is moved aside untouched.
/// </summary>
public sealed partial class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupName = "prefs.json.bak";
    const string Format = "ridgeline-prefs";
    /// <summary>The file version this build writes; a higher one is a newer game's.</summary>
    public const int FormatVersion = 1;
    /// <summary>Files above this are treated as damaged rather than read.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    enum Kind : byte { Int, Float, String }

    struct Value
    {
        public Kind kind;
        public int i;
        public float f;
        public string? s;
    }

    enum ReadStatus { Missing, Good, Damaged, Newer }

    sealed class ReadResult
    {
        public ReadStatus status;
        public readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
        public readonly List<(string key, string why)> dropped = new();
        /// <summary>Keys whose text held a lone surrogate, kept with U+FFFD in its place (as the writer stores it).</summary>
        public readonly List<string> repaired = new();
        public string DroppedText => string.Join("; ", dropped.Select(d => $"'{d.key}' {d.why}"));
        public string RepairedText => string.Join(", ", repaired.Select(k => $"'{k}'"));
        public string why = "";
        public long sequence;
        public int version;
    }

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);
    readonly string? _dir;
    readonly EngineLog _log;
    readonly IClock _clock;
    bool _dirty;
    double _retryAt;
    bool _mainIsGood;
    long _sequence;

    /// <summary>Where the store lives; null when it is kept in memory only.</summary>
    public string? Directory => _dir;
    public string? FilePath => _dir is null ? null : Path.Combine(_dir, FileName);

    /// <summary>What happened when the store was opened (for the log and tests).</summary>
    public string LoadReport { get; private set; } = "";

    /// <summary>Where a save from a newer version of the game was kept when the store opened; null when there was none.</summary>
    public string? NewerSaveKeptAt { get; private set; }

    /// <summary>Why the last write failed; <see cref="SaveProblem.None"/> once a write succeeds.</summary>
    public SaveProblem WriteProblem { get; private set; }
    /// <summary>The file or folder the write problem is about.</summary>
    public string WriteProblemPath { get; private set; } = "";
    /// <summary>Raised on the main thread when a write fails for a reason other than the last one.</summary>
    public event Action<SaveProblem, string>? WriteProblemChanged;

    /// <summary>Writes that reached the disk in this file's lineage (kept in the file).</summary>
    public long Sequence => _sequence;

    internal PreferenceStore(string? directory, EngineLog log, IClock clock)
    {
        _dir = directory;
        _log = log;
        _clock = clock;
        if (_dir is not null) Load();
    }

    // ---- reads ----

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int stored under the key, or the default when it is missing or holds another type (logged once per key).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.kind == Kind.Int) return v.i;
        WrongType(key, v.kind, "an int");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.kind == Kind.Float) return v.f;
        WrongType(key, v.kind, "a float");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.kind == Kind.String) return v.s!;
        WrongType(key, v.kind, "a string");
        return defaultValue;
    }

    void WrongType(string key, Kind held, string wanted)
    {
        if (!_typeWarned.Add(key)) return;
        string has = held switch { Kind.Int => "an int", Kind.Float => "a float", _ => "a string" };
        _log.Warn($"Preference '{key}' holds {has} where {wanted} is read; read as absent.");
    }

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Whether the key holds an int (not a float or a string).</summary>
    public bool HoldsInt(string key) => _values.TryGetValue(key, out var v) && v.kind == Kind.Int;
    public bool HoldsFloat(string key) => _values.TryGetValue(key, out var v) && v.kind == Kind.Float;

    // ---- writes ----

    public void SetInt(string key, int value)
    {
        key = Storable(key);
        if (_values.TryGetValue(key, out var v) && v.kind == Kind.Int && v.i == value) return;
        _values[key] = new Value { kind = Kind.Int, i = value };
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        key = Storable(key);
        if (!float.IsFinite(value)) { _log.WarnOnce("prefs-nan:" + key, $"Refused a non-finite float for key '{key}'."); return; }
        if (_values.TryGetValue(key, out var v) && v.kind == Kind.Float && v.f.Equals(value)) return;
        _values[key] = new Value { kind = Kind.Float, f = value };
        _dirty = true;
    }

    /// <summary>The text as the store keeps it: a lone surrogate (not UTF-16 text) becomes U+FFFD, as the file cannot hold it.</summary>
    public static string Storable(string? value)
    {
        value ??= "";
        if (!HasLoneSurrogate(value)) return value;
        var sb = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { sb.Append(c).Append(value[++i]); continue; }
            sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }

    static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return true;
        }
        return false;
    }

    public void SetString(string key, string value)
    {
        value = Storable(value);
        key = Storable(key);
        if (_values.TryGetValue(key, out var v) && v.kind == Kind.String && v.s == value) return;
        _values[key] = new Value { kind = Kind.String, s = value };
        _dirty = true;
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); _dirty = true; } }

    /// <summary>True when something changed since the last write.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Writes now if anything changed.</summary>
    public void Save() => Flush();

    internal void EndOfFrame()
    {
        if (!_dirty || _dir is null) return;
        if (_retryAt > 0 && _clock.RealSeconds < _retryAt) return;
        Flush();
    }

    internal void Flush()
    {
        if (!_dirty || _dir is null) return;
        string path = Path.Combine(_dir, FileName);
        string bak = Path.Combine(_dir, BackupName);
        string tmp = path + ".tmp";
        string bakTmp = bak + ".tmp";
        try
        {
            if (File.Exists(_dir)) { Fail(SaveProblem.FolderIsFile, _dir, $"'{_dir}' is a file, not a folder"); return; }
            global::System.IO.Directory.CreateDirectory(_dir);
            if (global::System.IO.Directory.Exists(path)) { Fail(SaveProblem.FileIsFolder, path, $"'{path}' is a folder, not a file"); return; }
            byte[] bytes = Serialize(_sequence + 1);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            // the backup is renamed over, never deleted first, so a kill at any point leaves one
            bool haveMain = File.Exists(path);
            if (haveMain && _mainIsGood) { FileSync.LinkOrCopy(path, bakTmp); File.Move(bakTmp, bak, overwrite: true); }
            else if (!File.Exists(bak)) { FileSync.LinkOrCopy(tmp, bakTmp); File.Move(bakTmp, bak, overwrite: true); }
            File.Move(tmp, path, overwrite: true);
            FileSync.SyncFolder(_dir);
            _sequence++;
            _mainIsGood = true;
            _dirty = false;
            _retryAt = 0;
            if (WriteProblem != SaveProblem.None)
            {
                _log.Info($"The preference store is written again in '{_dir}'.");
                WriteProblem = SaveProblem.None;
                WriteProblemPath = "";
            }
        }
        catch (UnauthorizedAccessException ex) { Fail(SaveProblem.FolderNotWritable, _dir, ex.Message); }
        // EROFS: a folder on a read-only file system is as unwritable as one without the right
        catch (IOException ex) when (ex.HResult == 30 && !OperatingSystem.IsWindows()) { Fail(SaveProblem.FolderNotWritable, _dir, ex.Message); }
        catch (IOException ex) { Fail(SaveProblem.WriteFailed, _dir, ex.Message); }
        finally
        {
            // a write that stopped half way leaves no temporary behind (the next one would make it again)
            RemoveTemporary(bakTmp);
            if (_dirty) RemoveTemporary(tmp);
        }
    }

    static void RemoveTemporary(string path)
    {
        try { if (File.Exists(path) && SafeFile.NotRegular(path) is null) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    void Fail(SaveProblem problem, string where, string detail)
    {
        // keep the values in memory and try again shortly
        _retryAt = _clock.RealSeconds + 2.0;
        _log.ErrorOnce("prefs-write:" + problem, $"Could not store preference value: {detail}");
        if (problem == WriteProblem && where == WriteProblemPath) return;
        WriteProblem = problem;
        WriteProblemPath = where;
        try { WriteProblemChanged?.Invoke(problem, where); }
        catch (Exception ex) { _log.Error($"A save-problem listener failed: {ex}"); }
    }

    byte[] Serialize(long sequence)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("sequence", sequence);
            w.WriteStartObject("entries");
            foreach (var kv in _values)
            {
                w.WriteStartObject(kv.Key);
                switch (kv.Value.kind)
                {
                    case Kind.Int: w.WriteNumber("i", kv.Value.i); break;
                    case Kind.Float: w.WriteNumber("f", kv.Value.f); break;
                    default: w.WriteString("s", kv.Value.s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        string path = Path.Combine(_dir!, FileName);
        string bak = Path.Combine(_dir!, BackupName);
        var report = new StringBuilder();
        if (File.Exists(_dir))
        {
            _log.Error($"The data folder '{_dir}' is a file, not a folder: progress cannot be saved.");
            WriteProblem = SaveProblem.FolderIsFile;
            WriteProblemPath = _dir!;
            LoadReport = "blocked:folder-is-a-file;fresh";
            return;
        }
        if (global::System.IO.Directory.Exists(path))
        {
            // not ours to move: say so, and play on from the backup if there is one
            _log.Error($"'{path}' is a folder, not a file: progress cannot be saved.");
            report.Append("blocked:file-is-a-folder");
            WriteProblem = SaveProblem.FileIsFolder;
            WriteProblemPath = path;
            if (!TryBackup(bak, report)) report.Append(";fresh");
            LoadReport = report.ToString();
            return;
        }
        // temporaries of a write that a kill cut short: the main file and the backup are whole without them
        RemoveTemporary(path + ".tmp");
        RemoveTemporary(bak + ".tmp");
        var main = Read(path);
        switch (main.status)
        {
            case ReadStatus.Good:
                Adopt(main);
                _mainIsGood = main.dropped.Count == 0 && main.repaired.Count == 0;
                report.Append("loaded");
                if (!_mainIsGood)
                {
                    string? kept = CopyAside(path, "damaged", out string copyWhy);
                    var what = new StringBuilder();
                    if (main.dropped.Count > 0) what.Append($"{main.dropped.Count} bad entr{(main.dropped.Count == 1 ? "y" : "ies")} dropped ({main.DroppedText})");
                    if (main.repaired.Count > 0) what.Append(what.Length > 0 ? "; " : "").Append($"text that is not whole UTF-16 kept with U+FFFD in its place ({main.RepairedText})");
                    _log.Error($"Preference store '{path}': {what}; " + (kept is not null ? $"the file is copied aside as '{kept}'." : $"the file could not be copied aside ({copyWhy})."));
                    if (main.dropped.Count > 0) report.Append(";dropped:").Append(main.dropped.Count);
                    if (main.repaired.Count > 0) report.Append(";repaired:").Append(main.repaired.Count);
                    FillDroppedFromBackup(main, bak, report);
                    _dirty = true; // write the good entries back
                }
                break;
            case ReadStatus.Missing:
                if (File.Exists(bak))
                {
                    report.Append("missing");
                    if (!TryBackup(bak, report)) report.Append(";fresh");
                }
                else report.Append("fresh");
                break;
            case ReadStatus.Newer:
            {
                string? kept = MoveAside(path, "newer", out string moveWhy);
                NewerSaveKeptAt = kept ?? path;
                _log.Error($"Preference store '{path}' was written by a newer version of the game (version {main.version}); " +
                    (kept is not null ? $"kept untouched as '{kept}'." : $"it could not be moved aside ({moveWhy}) and is left untouched where it is."));
                report.Append("newer:").Append(main.version);
                if (!TryBackup(bak, report)) report.Append(";fresh");
                break;
            }
            default:
            {
                string? moved = MoveAside(path, "damaged", out string moveWhy);
                _log.Error($"Preference store '{path}' is damaged ({main.why}); " + (moved is not null ? $"moved aside to '{moved}'." : $"it could not be moved aside ({moveWhy}) and is left where it is."));
                report.Append("damaged:").Append(main.why);
                if (!TryBackup(bak, report)) report.Append(";fresh");
                break;
            }
        }
        LoadReport = report.ToString();
    }

    /// <summary>Starts from the last good copy when it reads; moves it aside when it does not.</summary>
    bool TryBackup(string bak, StringBuilder report)
    {
        if (!File.Exists(bak)) return false;
        var b = Read(bak);
        if (b.status == ReadStatus.Good)
        {
            Adopt(b);
            _dirty = true; // rewrite the main file from the good copy
            _log.Warn($"Preference store restored from the last good copy '{bak}'.");
            if (b.dropped.Count > 0) _log.Error($"The last good copy had {b.dropped.Count} bad entries, dropped ({b.DroppedText}).");
            if (b.repaired.Count > 0) _log.Error($"The last good copy had text that is not whole UTF-16, kept with U+FFFD in its place ({b.RepairedText}).");
            report.Append(";restored");
            return true;
        }
        if (b.status == ReadStatus.Newer)
        {
            string? kept = MoveAside(bak, "newer", out string moveWhy);
            NewerSaveKeptAt ??= kept ?? bak;
            _log.Error("The last good copy is from a newer version too; " +
                (kept is not null ? $"kept untouched as '{kept}'." : $"it could not be moved aside ({moveWhy}) and is left untouched.") + " Starting fresh.");
        }
        else
        {
            string? movedBak = MoveAside(bak, "damaged", out string moveWhy);
            _log.Error($"The last good copy is damaged too ({b.why}); " +
                (movedBak is not null ? $"moved aside to '{movedBak}'." : $"it could not be moved aside ({moveWhy}).") + " Starting fresh.");
        }
        return false;
    }

    /// <summary>A dropped entry takes the backup's value for that key, so a damaged balance falls back to the last good one.</summary>
    void FillDroppedFromBackup(ReadResult main, string bak, StringBuilder report)
    {
        if (!File.Exists(bak)) return;
        var b = Read(bak);
        if (b.status != ReadStatus.Good) return;
        int filled = 0;
        foreach (var (key, _) in main.dropped)
        {
            if (!b.values.TryGetValue(key, out var v) || _values.ContainsKey(key)) continue;
            _values[key] = v;
            filled++;
            _log.Warn($"Preference '{key}' taken from the last good copy '{bak}'.");
        }
        if (filled > 0) report.Append(";from-backup:").Append(filled);
    }

    void Adopt(ReadResult r)
    {
        _values.Clear();
        foreach (var kv in r.values) _values[kv.Key] = kv.Value;
        _sequence = r.sequence;
    }

    string AsideName(string path, string why)
    {
        string stamp = _clock.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.{why}-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.{why}-{stamp}-{n}";
        return target;
    }

    /// <summary>Where the file went, or null (with the reason) when it could not be moved; the caller's log line says which.</summary>
    string? MoveAside(string path, string why, out string failure)
    {
        string target = AsideName(path, why);
        failure = "";
        try { File.Move(path, target); return target; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure = ex.Message; return null; }
    }

    string? CopyAside(string path, string why, out string failure)
    {
        string target = AsideName(path, why);
        failure = "";
        // only a regular file is copied: a FIFO or a device would hang or never end
        string? odd = SafeFile.NotRegular(path);
        if (odd is not null) { failure = $"it is {odd}"; return null; }
        try { File.Copy(path, target); return target; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure = ex.Message; return null; }
    }

    /// <summary>
    /// Keeps a copy of the store file as it is on disk beside it (a value the game will not
    /// take as it stands), once per run. Returns where, or null when there is no file.
    /// </summary>
    public string? KeepCopyAside(string reason)
    {
        if (_dir is null) return null;
        if (_keptAside is not null) return _keptAside.Length > 0 ? _keptAside : null;
        string path = Path.Combine(_dir, FileName);
        if (!File.Exists(path)) return null;
        _keptAside = CopyAside(path, "damaged", out string why);
        if (_keptAside is null)
        {
            _log.Warn($"Preference store could not be copied aside ({reason}): {why}.");
            _keptAside = "";
            return null;
        }
        _log.Warn($"Preference store copied aside as '{_keptAside}' ({reason}).");
        return _keptAside;
    }

    string? _keptAside;
}
