using Vantrel.Engine.Content;

namespace Vantrel.Game.Tests.Content;

/// <summary>Copies folders of the shipped content into a folder of a test's own, for tests that change files.</summary>
internal static class ContentCopy
{
    public static void Into(string target, params string[] folders)
    {
        var shipped = ContentFolder.Locate();
        foreach (var folder in folders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(shipped, folder), "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(target, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }
    }
}
