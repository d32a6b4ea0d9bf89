/*
 * Works out the folders for saves, settings, logs and crash reports. Resolve picks the defaults of
 * the running system, lets the folders given in AppOptions replace them one by one, and makes the
 * results absolute. It only computes paths and creates no folder.
 */
namespace Ridgeline;

/// <summary>Where the game keeps saves, settings and logs on this system (each overridable for tests).</summary>
public sealed class AppPaths
{
    public required string Data { get; init; }
    public required string Config { get; init; }
    public required string Logs { get; init; }
    /// <summary>The state folder: crash reports (the logs folder itself when the logs were moved).</summary>
    public required string State { get; init; }
    /// <summary>
    /// Follows Data, so --data-dir moves the screenshots too.
    /// </summary>
    public string Screenshots => Path.Combine(Data, "screenshots");
    public string SettingsFile => Path.Combine(Config, "settings.json");

    public static AppPaths Resolve(AppOptions o, Func<string, string?>? env = null)
    {
        // Passing env replaces the lookup of HOME and the XDG variables; the Windows folders do
        // not go through it.
        env ??= Environment.GetEnvironmentVariable;
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data, config, logs;
        if (OperatingSystem.IsWindows())
        {
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            // Saves and settings share one folder here, as on macOS; only the logs are apart.
            data = Path.Combine(roaming, "Ridgeline");
            config = Path.Combine(roaming, "Ridgeline");
            logs = Path.Combine(local, "Ridgeline", "logs");
        }
        else if (OperatingSystem.IsMacOS())
        {
            data = Path.Combine(home, "Library", "Application Support", "Ridgeline");
            config = Path.Combine(home, "Library", "Application Support", "Ridgeline");
            logs = Path.Combine(home, "Library", "Logs", "Ridgeline");
        }
        else
        {
            data = Path.Combine(Xdg(env, "XDG_DATA_HOME", home, ".local/share"), "ridgeline");
            config = Path.Combine(Xdg(env, "XDG_CONFIG_HOME", home, ".config"), "ridgeline");
            logs = Path.Combine(Xdg(env, "XDG_STATE_HOME", home, ".local/state"), "ridgeline", "logs");
        }
        // Relative overrides are resolved against the current directory now, so a later change of
        // directory does not move them. By default State is the parent: logs in
        // /home/u/.local/state/ridgeline/logs give /home/u/.local/state/ridgeline.
        string logFolder = Path.GetFullPath(o.LogDir ?? logs);
        return new AppPaths
        {
            Data = Path.GetFullPath(o.DataDir ?? data),
            Config = Path.GetFullPath(o.ConfigDir ?? config),
            Logs = logFolder,
            State = o.LogDir is null ? Path.GetDirectoryName(logFolder)! : logFolder,
        };
    }

    // an XDG variable counts only when it holds an absolute path
    static string Xdg(Func<string, string?> env, string name, string home, string fallback) =>
        env(name) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
}
