using System.Runtime.InteropServices;

namespace Ridgeline.Engine;

/// <summary>What a capped read of a file found.</summary>
public enum FileReadStatus
{
    /// <summary>The bytes were read.</summary>
    Read,
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>Something other than a regular file stands there (a folder, a FIFO, a device, a socket).</summary>
    NotRegular,
    /// <summary>More bytes came than the cap allows.</summary>
    TooLarge,
    /// <summary>The file is there but could not be opened or read (no right to read, an I/O error).</summary>
    Unreadable,
}

/// <summary>
/// Reads of the game's own files (save, settings, logs) that cannot hang or run out of memory:
/// only a regular file is opened (a FIFO blocks the open for ever, a device never ends), and the
/// cap counts the bytes that actually arrive, not the size the file system states.
/// </summary>
public static partial class SafeFile
{
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;

    // the runtime's own stat: the same record layout on every Unix it runs on (flags, then the mode)
    [StructLayout(LayoutKind.Sequential)]
    unsafe struct RuntimeFileStatus
    {
        public int Flags;
        public int Mode;
        // the rest of the record (owner, size, times, device, inode ...), never read here
        fixed byte rest[248];
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, out RuntimeFileStatus status);

    static readonly bool _unix = !OperatingSystem.IsWindows();
    static bool _noStat;

    /// <summary>
    /// Null when a regular file (or nothing) is at <paramref name="path"/>, following links;
    /// otherwise what stands there, as a few words ("a FIFO", "a device" ...).
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!_unix || _noStat) return null;
        try
        {
            if (Stat(path, out var st) != 0) return null; // missing, or a dangling link: the open says what it is
            return (st.Mode & S_IFMT) switch
            {
                S_IFREG => null,
                S_IFDIR => "a folder",
                S_IFIFO => "a FIFO (named pipe)",
                S_IFCHR or S_IFBLK => "a device",
                S_IFSOCK => "a socket",
                _ => "not a regular file",
            };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _noStat = true; return null; }
    }

    /// <summary>
    /// Reads the whole file when it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// <paramref name="why"/> says in a few words what stopped the read (empty on success).
    /// </summary>
    public static FileReadStatus TryReadAll(string path, long maxBytes, out byte[] bytes, out string why)
    {
        bytes = Array.Empty<byte>();
        why = "";
        string? odd = NotRegular(path);
        if (odd is not null) { why = $"it is {odd}, not a file"; return FileReadStatus.NotRegular; }
        if (!File.Exists(path)) { why = "it does not exist"; return FileReadStatus.Missing; }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            var buf = new MemoryStream();
            var chunk = new byte[16384];
            while (true)
            {
                // one byte past the cap is enough to know the file is too large
                int want = (int)Math.Min(chunk.Length, maxBytes + 1 - buf.Length);
                int n = fs.Read(chunk, 0, want);
                if (n == 0) break;
                buf.Write(chunk, 0, n);
                if (buf.Length > maxBytes) { why = $"it holds more than {maxBytes} bytes"; return FileReadStatus.TooLarge; }
            }
            bytes = buf.ToArray();
            return FileReadStatus.Read;
        }
        catch (FileNotFoundException) { why = "it does not exist"; return FileReadStatus.Missing; }
        catch (DirectoryNotFoundException) { why = "it does not exist"; return FileReadStatus.Missing; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { why = ex.Message; return FileReadStatus.Unreadable; }
    }
}
