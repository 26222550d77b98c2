using Raylib_cs;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Desktop;

/// <summary>PNG pictures of what the window shows, written atomically to a chosen path.</summary>
public static unsafe class Screenshot
{
    /// <summary>Call between drawing and EndDrawing: flushes pending draws, reads the back buffer.</summary>
    public static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0)
            {
                Log.Error($"Screenshot failed: the window gave no picture; {path} not written");
                return false;
            }
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (png is null || size <= 0)
            {
                Log.Error($"Screenshot failed: the picture could not be encoded; {path} not written");
                return false;
            }
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            Raylib.MemFree(png);
            if (!AtomicFile.WriteAllBytes(path, bytes)) return false;
            Log.Info($"Screenshot written to {path}");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>A fresh file name in the data directory's "Screenshots" folder.</summary>
    public static string NextPath(string dataDirectory)
    {
        string dir = Path.Combine(dataDirectory, "Screenshots");
        string stem = "RotorMech-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"{stem}-{i}.png");
        return path;
    }
}
