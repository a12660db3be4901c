using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Levels;

internal static class LastLevel
{
    /// <summary>Puts the level template last in the level list and loads it at the menu, as a retry does.</summary>
    public static void Load(HeadlessHost host, LoadedContent content, string level)
    {
        host.StepFrames(2);
        var list = content.Asset<GameObjectList>("levelList");
        list.Add(content.Template(level));
        content.Asset<FloatVariable>("levelIndex").Value = list.List.Count - 1;
        content.Asset<Variable>("retryLevel").Publish();
        host.StepFrames(2);
    }
}
