using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>
/// The safe path for asset fields the designer may leave unset: an operation on a missing (null or
/// retired) asset is the caller's error, logged on the current world's log with the running component
/// as context, and then has no effect. Reading by implicit conversion stays silent.
/// </summary>
public static class MissingAssets
{
    /// <summary>The asset when it exists; otherwise logs the error and returns null, so <c>?.</c> skips the call.</summary>
    public static T? Checked<T>(this T? asset, string operation)
        where T : Asset
    {
        if (asset.IsAlive())
        {
            return asset;
        }

        Report(operation, asset?.ToString() ?? Describe(typeof(T)));
        return null;
    }

    /// <summary>Raises the channel, or logs that it is missing.</summary>
    public static void Raise(this Variable? channel) => channel.Checked(nameof(Variable.Publish))?.Publish();

    /// <summary>The variable's value, or the default of T with an error when the variable is missing.</summary>
    public static T Read<T>(this VariableSO<T>? variable) =>
        variable.Checked(nameof(VariableSO<T>.Value)) is { } v ? v.Value : default!;

    /// <summary>Writes the variable's value, or logs that it is missing and writes nothing.</summary>
    public static void Write<T>(this VariableSO<T>? variable, T value)
    {
        if (variable.Checked(nameof(VariableSO<T>.Value)) is { } v)
        {
            v.Value = value;
        }
    }

    /// <summary>True (after logging the error) when an operation reached an asset that has been retired.</summary>
    internal static bool IsRetired(Asset asset, string operation)
    {
        if (!asset.IsDestroyed)
        {
            return false;
        }

        Report(operation, asset.ToString());
        return true;
    }

    // VariableSO`1 reads better as VariableSO<Single>.
    private static string Describe(Type type) =>
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(Describe))}>" : type.Name;

    private static void Report(string operation, string what)
    {
        var world = World.RequireCurrent();
        world.Log.Error($"{operation} on a missing asset: {what}", world.CurrentContext);
    }
}
