namespace Vantrel.Desktop.Hosting;

/// <summary>Finds the game's content folder: beside the program when installed, else up from it in a source tree.</summary>
public static class ContentFolder
{
    public static string Locate()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder with fonts was found beside {dir.FullName} or above it.");
    }
}
