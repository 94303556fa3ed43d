using Raylib_cs;

namespace Roadvane.Desktop.Platform;

/// <summary>Saves what the window shows to a PNG file.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Call after the frame is drawn and before it is presented. Raylib's TakeScreenshot drops the
    /// folder of the path, so the frame is read back and written here instead.
    /// </summary>
    public static void SavePng(string path)
    {
        // Text and 2D shapes wait in Raylib's batch until flushed; flush so they are in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write the screenshot to {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
