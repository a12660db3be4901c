using System.Globalization;
using Vantrel.Engine.Content;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The --level choice: a number in the level list or a level file's name, played at once in place of the saved
/// game's level. A level file that is not in the list is played all the same, after the list's last level.
/// </summary>
public static class LevelStart
{
    private const string LevelsFolder = "levels/";

    /// <summary>A fresh folder under the system's temporary folder, for a try that leaves the player's own data alone.</summary>
    public static string MakeDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantrel-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Finds the chosen level; null and an error naming what exists when there is none.</summary>
    public static SceneObject? Find(LoadedContent content, string choice, out int index, out string? error)
    {
        index = -1;
        // The game's scene has a level in play from its start; another scene plays none, whatever assets it loads.
        if (!content.Assets.TryGetValue("levelList", out var asset) || asset is not GameObjectList levels
            || !content.Assets.TryGetValue("levelInstance", out var playing) || playing is not GameObjectVariable { Value: not null })
        {
            error = "--level needs the game's own scene (scenes/main.json): this scene has no level list";
            return null;
        }

        var list = levels.List;
        if (int.TryParse(choice, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            if (number >= 1 && number <= list.Count && list[number - 1] is { } numbered)
            {
                index = number - 1;
                error = null;
                return numbered;
            }

            error = $"--level {choice}: the level list has {list.Count} levels, numbered 1 to {list.Count}";
            return null;
        }

        var id = TemplateId(choice);
        if (!content.Templates.TryGetValue(id, out var template))
        {
            var names = content.Templates.Keys.Where(k => k.StartsWith(LevelsFolder, StringComparison.Ordinal))
                .Select(k => k[LevelsFolder.Length..]).Order(StringComparer.Ordinal);
            error = $"--level {choice}: there is no level file content/{id}.json; the level files are {string.Join(", ", names)}";
            return null;
        }

        index = IndexOf(list, template);
        error = null;
        return template;
    }

    /// <summary>Plays the chosen level now: the level index is set to it (the list grows by a level not in it) and the level reloads.</summary>
    public static bool Apply(LoadedContent content, string choice, Engine.Diagnostics.Log log, out string? error)
    {
        var template = Find(content, choice, out var index, out error);
        if (template == null)
        {
            return false;
        }

        var list = content.Asset<GameObjectList>("levelList");
        if (index < 0)
        {
            list.Add(template);
            index = list.List.Count - 1;
        }

        content.Asset<FloatVariable>("levelIndex").Value = index;
        content.Asset<Variable>("retryLevel").Publish();
        log.Info($"Level {index + 1} of the list, {template.Name}, chosen with --level {choice}");
        return true;
    }

    // "7" is a number; "level-07", "level-07.json", "levels/level-07" and "content/levels/level-07.json" name one file.
    private static string TemplateId(string choice)
    {
        var name = choice.Replace('\\', '/');
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) name = name[..^".json".Length];
        if (name.StartsWith("content/", StringComparison.Ordinal)) name = name["content/".Length..];
        if (name.StartsWith(LevelsFolder, StringComparison.Ordinal)) name = name[LevelsFolder.Length..];
        return LevelsFolder + name;
    }

    private static int IndexOf(List<SceneObject> list, SceneObject template)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], template)) return i;
        }

        return -1;
    }
}
