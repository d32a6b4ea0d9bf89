namespace Ridgeline;

/// <summary>
/// A Windows icon file (.ico) holding PNG pictures, one per size up to 256 (the format's
/// limit), as the release build embeds it in the Windows executable.
/// </summary>
public static class WindowsIcon
{
    public const int MaxSize = 256;

    /// <summary>The file's bytes: a header, one directory entry per picture, then the PNGs in that order.</summary>
    public static byte[] Build(IReadOnlyList<(int size, byte[] png)> pictures)
    {
        if (pictures.Count == 0 || pictures.Count > ushort.MaxValue) throw new ArgumentException("an icon holds 1 to 65535 pictures", nameof(pictures));
        const int header = 6, entry = 16;
        int offset = header + entry * pictures.Count, total = offset;
        foreach (var (size, png) in pictures)
        {
            if (size < 1 || size > MaxSize) throw new ArgumentOutOfRangeException(nameof(pictures), size, "an icon picture is 1 to 256 pixels wide");
            total += png.Length;
        }
        var ico = new byte[total];
        Put16(ico, 2, 1);                       // type 1: icon
        Put16(ico, 4, pictures.Count);
        for (int i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            int at = header + entry * i;
            ico[at] = (byte)(size == MaxSize ? 0 : size);     // 0 stands for 256
            ico[at + 1] = (byte)(size == MaxSize ? 0 : size);
            Put16(ico, at + 4, 1);              // colour planes
            Put16(ico, at + 6, 32);             // bits per pixel
            Put32(ico, at + 8, png.Length);
            Put32(ico, at + 12, offset);
            png.CopyTo(ico, offset);
            offset += png.Length;
        }
        return ico;
    }

    static void Put16(byte[] b, int at, int v) { b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); }
    static void Put32(byte[] b, int at, int v) { Put16(b, at, v); Put16(b, at + 2, v >> 16); }
}
