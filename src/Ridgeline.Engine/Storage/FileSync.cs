using System.Runtime.InteropServices;

namespace Ridgeline.Engine;

/// <summary>
/// The two file-system calls the store needs that .NET does not offer: a hard link (so the
/// previous good file becomes the backup without a window where neither exists) and a sync of
/// a folder (so a rename survives a power cut). Where the calls are missing, a copy and no
/// folder sync stand in.
/// </summary>
internal static partial class FileSync
{
    static readonly bool _posix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
    static bool _noLibc;

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string oldPath, string newPath);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>Makes <paramref name="target"/> hold what <paramref name="source"/> holds (a new name for the same file where possible).</summary>
    public static void LinkOrCopy(string source, string target)
    {
        if (File.Exists(target)) File.Delete(target);
        if (_posix && !_noLibc)
        {
            try
            {
                if (Link(source, target) == 0) return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _noLibc = true; }
        }
        File.Copy(source, target, overwrite: true);
        using var fs = new FileStream(target, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        fs.Flush(true);
    }

    /// <summary>Flushes a folder's entries (renames, new names) to the disk; a no-op where that cannot be done.</summary>
    public static void SyncFolder(string folder)
    {
        if (!_posix || _noLibc) return;
        try
        {
            int fd = Open(folder, 0); // O_RDONLY
            if (fd < 0) return;
            FSync(fd);
            Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _noLibc = true; }
    }
}
