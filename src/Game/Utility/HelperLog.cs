using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>Warnings of the static helpers go to the current world's log; without a world there is nowhere to write, so they are dropped.</summary>
internal static class HelperLog
{
    public static void Warning(string text, object? context = null) => World.Current?.Log.Warning(text, context);
}
