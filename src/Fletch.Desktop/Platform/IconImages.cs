using Raylib_cs;

namespace Fletch.Desktop.Platform;

/// <summary>The game's icon as raylib images: on the window, and saved as PNG files.</summary>
public static unsafe class IconImages
{
    /// <summary>
    /// Draws the icon in every size (<see cref="GameIcon.Sizes"/>) on worker threads: a few hundred
    /// milliseconds of arithmetic that a start-up does while it loads the scene and opens the window.
    /// </summary>
    public static Task<byte[][]> DrawAsync() => Task.Run(() =>
    {
        var pixels = new byte[GameIcon.Sizes.Length][];
        Parallel.For(0, pixels.Length, i => pixels[i] = GameIcon.Rgba(GameIcon.Sizes[i]));
        return pixels;
    });

    /// <summary>Puts the icon on the open window, in every size, so the desktop picks the one it shows best.</summary>
    public static void ApplyToWindow(byte[][] pixels)
    {
        var images = new Image[GameIcon.Sizes.Length];
        try
        {
            for (int i = 0; i < images.Length; i++) images[i] = Make(GameIcon.Sizes[i], pixels[i]);
            fixed (Image* p = images) Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var img in images) if (img.Data != null) Raylib.UnloadImage(img);
        }
    }

    /// <summary>Writes the icon at <paramref name="size"/> pixels as a PNG file (through a temporary file).</summary>
    public static void SavePng(int size, string path)
    {
        var img = Make(size);
        try
        {
            string part = path + ".part.png";
            if (!Raylib.ExportImage(img, part)) throw new IOException($"could not write {part}");
            File.Move(part, path, overwrite: true);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static Image Make(int size) => Make(size, GameIcon.Rgba(size));

    private static Image Make(int size, byte[] rgba)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        rgba.CopyTo(new Span<byte>(img.Data, size * size * 4));
        return img;
    }
}
