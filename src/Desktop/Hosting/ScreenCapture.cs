using System.Globalization;
using Raylib_cs;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Screenshots: the one --screenshot asks for, and F12's, named by time in the data folder. raylib takes its own
/// F12 capture as well ("screenshot000.png" in the working folder, which is the data folder): ours is the one kept,
/// so its stray copies are swept over the next few frames.
/// </summary>
internal sealed class ScreenCapture(string dataFolder, Func<Log> log)
{
    private bool pending;
    private int sweepPasses;

    /// <summary>F12 was pressed: the next drawn frame is captured.</summary>
    public void Request() => pending = true;

    /// <summary>Takes the asked-for capture of the frame being drawn, before it is presented.</summary>
    public void AfterDrawing()
    {
        if (!pending)
        {
            return;
        }

        pending = false;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        Capture(Path.Combine(dataFolder, $"screenshot-{stamp}.png"));
        sweepPasses = 3;
    }

    /// <summary>After the frame is presented: removes raylib's copies while a sweep is due.</summary>
    public void AfterPresenting()
    {
        if (sweepPasses > 0 && --sweepPasses >= 0)
        {
            SweepRaylibCaptures();
        }
    }

    /// <summary>Reads the finished frame before it is presented and writes it as a PNG.</summary>
    public bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
            {
                log().Error($"The screenshot could not be written to {path}");
                return false;
            }
            log().Info($"Screenshot written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log().Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void SweepRaylibCaptures()
    {
        foreach (var file in Directory.EnumerateFiles(dataFolder, "screenshot???.png"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.Length != 13 || !name[10..].All(char.IsAsciiDigit)) continue;
            try
            {
                File.Delete(file);
            }
            catch (IOException)
            {
            }
        }
    }
}
