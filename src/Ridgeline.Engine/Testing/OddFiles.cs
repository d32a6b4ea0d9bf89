using System.Net.Sockets;

namespace Ridgeline.Engine.Testing;

/// <summary>Things that are not regular files, put where the game expects one of its files.</summary>
public static class OddFiles
{
    /// <summary>The kinds <see cref="Make"/> knows: a FIFO, a link to /dev/zero, a socket.</summary>
    public static readonly string[] Kinds = { "fifo", "dev-zero", "socket" };

    /// <summary>Puts one at <paramref name="path"/>; false where this system cannot make it.</summary>
    public static bool Make(string kind, string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        switch (kind)
        {
            case "fifo":
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                return File.Exists(path);
            case "dev-zero":
                if (!File.Exists("/dev/zero")) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "socket":
                using (var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
                    s.Bind(new UnixDomainSocketEndPoint(path));
                return File.Exists(path);
            default:
                throw new ArgumentException($"No odd file of kind '{kind}'.", nameof(kind));
        }
    }
}
