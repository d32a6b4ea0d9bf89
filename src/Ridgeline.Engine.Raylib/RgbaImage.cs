using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>RGBA pictures made in code: written as PNG files, or set as the window's icon.</summary>
public static unsafe class RgbaImage
{
    /// <summary>Writes a PNG; false when it could not be written.</summary>
    public static bool WritePng(string path, byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("the picture is not width × height RGBA bytes", nameof(rgba));
        fixed (byte* data = rgba)
        {
            var img = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.ExportImage(img, path);
        }
    }

    /// <summary>The window's icon in several sizes (the system picks the nearest for each place; raylib copies the pixels).</summary>
    public static void SetWindowIcons(Func<int, byte[]> draw, params int[] sizes)
    {
        if (!RL.IsWindowReady() || sizes.Length == 0) return;
        var pixels = new byte[sizes.Length][];
        var handles = new System.Runtime.InteropServices.GCHandle[sizes.Length];
        var images = new Image[sizes.Length];
        try
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                pixels[i] = draw(sizes[i]);
                if (pixels[i].Length != sizes[i] * sizes[i] * 4) return;
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(pixels[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image { Data = (void*)handles[i].AddrOfPinnedObject(), Width = sizes[i], Height = sizes[i], Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            fixed (Image* list = images) RL.SetWindowIcons(list, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }

    /// <summary>The window's icon (raylib copies the pixels).</summary>
    public static void SetWindowIcon(byte[] rgba, int size)
    {
        if (rgba.Length != size * size * 4 || !RL.IsWindowReady()) return;
        fixed (byte* data = rgba)
            RL.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }
}
