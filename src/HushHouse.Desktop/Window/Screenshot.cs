using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Window;

/// <summary>Saves what has been drawn into the back buffer as a PNG. Call before the frame ends.</summary>
public static class Screenshot
{
    /// <summary>Writes the current frame to <paramref name="path"/>; false (and a log line) when it cannot.</summary>
    public static bool Save(string path)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                // raylib picks the format by the extension
                if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
                bool ok = Raylib.ExportImage(image, full);
                if (ok) Log.Info($"screenshot saved to {full}");
                else Log.Error($"could not save the screenshot to {full}");
                return ok;
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not save the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A fresh file name in <paramref name="folder"/>: HushHouse-YYYYMMDD-HHMMSS[-n].png.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = $"HushHouse-{now:yyyyMMdd-HHmmss}";
        var path = System.IO.Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
