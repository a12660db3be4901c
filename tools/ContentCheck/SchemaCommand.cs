using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.ContentCheck;

/// <summary>`schema --out FOLDER [--name-in CONTENT_FOLDER]`: writes the schemas, and names them in content files that do not.</summary>
internal static class SchemaCommand
{
    /// <summary>The types content may name: the engine's and the game's.</summary>
    public static TypeRegistry Registry(IEnumerable<System.Reflection.Assembly> game) =>
        TypeRegistry.ForAssemblies(game.Prepend(typeof(ContentSchema).Assembly));

    public static int Run(string output, string? contentFolder, TypeRegistry registry, Log log)
    {
        try
        {
            Directory.CreateDirectory(output);
            // The content the schemas offer names from: the folder named, else the one the schemas go into.
            var names = contentFolder ?? Path.GetDirectoryName(Path.GetFullPath(output));
            var content = names != null && Directory.Exists(Path.Combine(names, "templates")) ? ContentSource.FromFolder(names) : null;
            foreach (var (name, text) in ContentSchema.Generate(registry, content: content))
            {
                File.WriteAllText(Path.Combine(output, name), text);
                log.Info($"ContentCheck: wrote {Path.Combine(output, name)}");
            }

            if (contentFolder != null)
            {
                var named = 0;
                foreach (var file in ContentSource.FromFolder(contentFolder).Files.Where(f => f.Bytes != null))
                {
                    var path = Path.Combine(contentFolder, file.Path);
                    if (ContentSchema.NameIn(File.ReadAllText(path), file.Path) is { } text)
                    {
                        File.WriteAllText(path, text);
                        named++;
                    }
                }

                log.Info($"ContentCheck: named the schema in {named} file{(named == 1 ? "" : "s")} of {contentFolder}");
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"ContentCheck: {e.Message}");
            return 1;
        }
    }
}
