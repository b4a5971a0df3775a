using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>Writes what has been drawn so far this frame as a PNG (call before EndDrawing: the back buffer is read).</summary>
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
        var image = Rl.LoadImageFromScreen();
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
}
