using System.Runtime;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The runtime's record of the methods a run compiled, kept in the data folder: the next run compiles them on
/// another core ahead of their first call. Most of the game is compiled ahead of time, but the generic code over
/// the game's own types is not, and compiling it on the main thread when a level first uses it was a hitch.
/// </summary>
public static class JitProfile
{
    public const string FileName = "jit.profile";

    public static void Start(string dataFolder)
    {
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
