using Vantrel.Utility;

namespace Vantrel;

public static class Do
{
    /// <summary>Calls the action with 0, 1, ..., times - 1; nothing when times is 0 or less or the action is missing.</summary>
    public static void For(int times, Action<int>? action) => times.TimesDo(action);
}
