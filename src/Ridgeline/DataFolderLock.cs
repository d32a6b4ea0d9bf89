using System.Globalization;
using Ridgeline.Engine;

namespace Ridgeline;

/// <summary>
/// One game per data folder: the running copy holds "ridgeline.lock" in it open and locked for
/// the whole run, so a second copy on the same folder cannot load the save and overwrite the
/// first one's progress. The system drops the lock when the process ends, however it ends;
/// "ridgeline.lock.owner" beside it names the process for the message.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "ridgeline.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) { _file = file; }

    public string FilePath => _file.Name;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldBy"/> set when another copy holds it;
    /// null with <paramref name="heldBy"/> null when no lock file can be made there at all (a file in
    /// place of the folder, no right to write): the store then says why it cannot save.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? heldBy, out string? problem)
    {
        heldBy = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // a FIFO or a device in place of either file would hold the start for ever
            if (SafeFile.NotRegular(path) is { } odd) { problem = $"'{path}' is {odd}, not a file"; return null; }
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // who holds it goes beside: the locked file cannot be opened again, even for reading
            try { if (SafeFile.NotRegular(path + ".owner") is null) File.WriteAllText(path + ".owner", string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessId}\n{DateTime.UtcNow:o}\n")); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* the lock is what counts, not its note */ }
            return new DataFolderLock(fs);
        }
        catch (IOException ex) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(ex))
        {
            heldBy = ReadHolder(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    // the lock conflict is the only I/O error that names another process
    static bool IsSharingViolation(IOException ex) =>
        ex.HResult is 32 or 33 or 11 or unchecked((int)0x80070020) || ex.Message.Contains("another process", StringComparison.OrdinalIgnoreCase);

    /// <summary>The holder's process id as its lock file says, or "" when it cannot be read.</summary>
    static string ReadHolder(string path)
    {
        try
        {
            if (SafeFile.TryReadAll(path + ".owner", 4096, out byte[] note, out _) != FileReadStatus.Read) return "";
            string first = System.Text.Encoding.UTF8.GetString(note).Split('\n')[0].Trim();
            return int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid.ToString(CultureInfo.InvariantCulture) : "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>What the second copy says before it exits.</summary>
    public static string HeldMessage(string folder, string? heldBy) =>
        $"Another copy of Ridgeline is already running on the data folder '{folder}'{(string.IsNullOrEmpty(heldBy) ? "" : $" (process {heldBy})")}. " +
        "Close it first, or start this one with --data-dir pointing elsewhere.";

    public void Dispose() => _file.Dispose();
}
