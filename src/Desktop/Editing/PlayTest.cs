using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Hosting;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Desktop.Text;
using Vantrel.Editor;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Managers;

namespace Vantrel.Desktop.Editing;

/// <summary>
/// A play-test of the level being edited, as it stands: the whole game in a world of its own, with a level list of
/// that level only and a fresh saved game in a temporary folder (the player's own is never touched), started past the
/// menu. Ends on F5, and the editor's world becomes current again with its edit as it was.
/// </summary>
internal sealed class PlayTest : IDisposable
{
    private const string PlayChannel = "uiPlay";
    private const float FixedDelta = 1f / 60f;

    private readonly World world;
    private readonly string folder;
    private readonly string file;
    private readonly LoadedContent content;
    private readonly RaylibInput input = new();
    private readonly DrawList drawList = new();
    private readonly SceneCollector collector = new();
    private int frames;

    private PlayTest(World world, string folder, string file, LoadedContent content)
    {
        this.world = world;
        this.folder = folder;
        this.file = file;
        this.content = content;
    }

    /// <summary>Builds the game from the session's content; null with the reason when the content has errors.</summary>
    public static PlayTest? Start(EditorSession session, IAudioBackend audio, int seed, ILogSink logFile, out string? problem)
    {
        var source = session.PlaySource();
        var folder = Directory.CreateTempSubdirectory("vantrel-playtest-").FullName;
        var world = WorldStartup.Start(new WorldOptions { Seed = seed, DataFolder = folder, Audio = audio, GameAssemblies = new[] { typeof(ManagerSO).Assembly } },
            new[] { typeof(PlayTest).Assembly }, started => started.Log.AddSink(logFile));
        var content = ContentLoader.Load(world, source, new[] { ContentLoader.StartScene });
        if (content.HasErrors)
        {
            problem = $"{content.Errors.Count} content error{(content.Errors.Count == 1 ? "" : "s")}, the first: {content.Errors[0]}";
            content.Discard();
            world.Dispose();
            TryDelete(folder);
            return null;
        }

        content.Commit(ContentLoader.StartScene);

        // The key that started the test stays with the editor.
        while (Raylib.GetKeyPressed() != 0)
        {
        }

        problem = null;
        return new PlayTest(world, folder, session.Document.File, content);
    }

    /// <summary>One frame of play, drawn; false once the player asks to go back to the editor.</summary>
    public bool Frame(SceneRenderer renderer, FontLibrary fonts, bool fixedDelta, string? screenshot, ScreenCapture? capture)
    {
        input.Read(world.Screen);
        if (input.PressedThisPass.Contains(KeyboardKey.F5))
        {
            return false;
        }

        if (input.PressedThisPass.Contains(KeyboardKey.F12))
        {
            capture?.Request();
        }

        // Past the menu straight into the level, as the Play button would.
        if (++frames == 3 && content.Assets.TryGetValue(PlayChannel, out var play) && play is Variables.Variable channel)
        {
            channel.Publish();
        }

        world.SetInput(input.Snapshot);
        world.Step(fixedDelta ? FixedDelta : Math.Clamp(Raylib.GetFrameTime(), 1f / 240f, 1f / 20f));
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        collector.Collect(world, drawList);
        CanvasCollector.Collect(world, drawList, world.Screen.Width, world.Screen.Height, (float)world.Screen.Width / Math.Max(width, 1));
        Raylib.BeginDrawing();
        renderer.Render(drawList, width, height, world.Screen.DpiScale);
        var text = $"Play-test of {file}: F5 goes back to the editor";
        var font = fonts.Get(16, world.Screen.DpiScale, true);
        var size = Raylib.MeasureTextEx(font, text, 16, 0);
        Raylib.DrawRectangle(0, 0, width, 26, new Color(20, 24, 32, 210));
        Raylib.DrawTextEx(font, text, new Vector2((width - size.X) / 2, 5), 16, 0, new Color(255, 220, 120, 255));
        if (screenshot != null) capture?.Capture(screenshot);
        capture?.AfterDrawing();
        Raylib.EndDrawing();
        capture?.AfterPresenting();
        return true;
    }

    public void Dispose()
    {
        world.Dispose();
        TryDelete(folder);
    }

    private static void TryDelete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless; the system clears it.
        }
    }
}
