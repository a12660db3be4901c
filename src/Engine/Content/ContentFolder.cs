namespace Vantrel.Engine.Content;

/// <summary>Finds the game's content folder: beside the program when installed, else in the source tree above it.</summary>
public static class ContentFolder
{
    /// <summary>
    /// The content folder beside <paramref name="start"/> (default: the program's folder) or in the first folder
    /// above it that holds Vantrel.slnx. Throws DirectoryNotFoundException naming where it looked.
    /// </summary>
    public static string Locate(string? start = null)
    {
        var first = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        var beside = Path.Combine(first.FullName, "content");
        if (Directory.Exists(Path.Combine(beside, "scenes")))
        {
            return beside;
        }

        for (var dir = first; dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantrel.slnx")))
            {
                var content = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(content))
                {
                    return content;
                }
            }
        }

        throw new DirectoryNotFoundException($"No content folder was found beside {first.FullName} or in a source tree above it.");
    }
}
