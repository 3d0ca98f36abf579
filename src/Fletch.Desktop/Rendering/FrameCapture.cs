using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Saves what has been drawn so far in this frame as a PNG. The batch is flushed first (pixels
/// still in raylib's batch would be missing), and the size is the render size, so a HiDPI window
/// gives its real pixels (raylib's own screen capture scales a second time and writes into the
/// working directory instead of the path given).
/// </summary>
internal static unsafe class FrameCapture
{
    public static void SavePng(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"could not write the screenshot '{full}': {e.Message}", e);
        }
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h); // top row first, alpha forced to 255
        try
        {
            var image = new Image
            {
                Data = pixels,
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot '{full}'");
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }
}
