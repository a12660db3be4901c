using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// While the window opens, the content read ahead is loaded once more on that thread into a headless world of its
/// own, stepped once and dropped: the types, the compiled code and the field tables that loading and starting the
/// scene need are then ready when the game does both on the main thread, which spends that time waiting on the window.
/// </summary>
internal static class LoadWarmup
{
    public static Task Start(Task<ContentSource> readAhead, string scene) =>
        Task.Factory.StartNew(() =>
        {
            // Its managers read and save here, never in the player's folder.
            var folder = Path.Combine(Path.GetTempPath(), $"vantrel-warmup-{Environment.ProcessId}");
            try
            {
                // The world is made while the files are still being read: making one is itself a cold start.
                using (var host = HeadlessHost.Create(new HostSettings { DataFolder = folder }))
                {
                    ContentLoader.LoadGame(host.World, readAhead.GetAwaiter().GetResult(), scene, buildOnUse: ContentLoader.IsLevel);
                    host.StepFrames(1);
                }
            }
            catch (Exception)
            {
                // Only a head start: whatever fails here fails again, and is reported, in the game's own load.
            }
            finally
            {
                try
                {
                    if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A leftover folder in the temporary folder harms nothing.
                }
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
