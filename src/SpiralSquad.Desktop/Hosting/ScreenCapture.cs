using SpiralSquad.Desktop.Ui;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// Writes what has been drawn so far this frame as a PNG at the framebuffer's full size (call before EndDrawing:
/// the back buffer is read). raylib's own LoadImageFromScreen multiplies the screen by the desktop's scale even
/// where the screen is in pixels already, and so reads past the framebuffer on a high-DPI X11 or Windows screen.
/// </summary>
public static class ScreenCapture
{
    public static bool Save(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not written: cannot make the folder of {full}: {e.Message}");
            return false;
        }
        var image = ReadFramebuffer();
        try
        {
            var ok = Rl.ExportImage(image, full);
            if (ok) Log.Info($"Screenshot written to {full}.");
            else Log.Error($"Screenshot not written to {full}.");
            return ok;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    static unsafe Raylib_cs.Image ReadFramebuffer()
    {
        var display = DisplayScale.Current();
        var width = display.ToPixels(Rl.GetScreenWidth());
        var height = display.ToPixels(Rl.GetScreenHeight());
        return new Raylib_cs.Image
        {
            Data = Raylib_cs.Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
