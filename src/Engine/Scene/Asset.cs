namespace Vantrel.Engine.Scene;

/// <summary>
/// Base of shared data assets: variables, channels, lists, managers, items. An asset is one shared
/// object, referenced by every holder; its values start from the content files at every launch.
/// </summary>
public abstract class Asset : ILifetime
{
    public string Name { get; set; } = "";

    /// <summary>Assets live for the whole run; a test may retire one to play a missing asset.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Marks the asset as gone; holders then read it as absent.</summary>
    [NotForContent]
    public void Retire() => IsDestroyed = true;

    /// <summary>The validate hook, as a designer's editor would run it: the content loader runs it after the asset's fields are set.</summary>
    public virtual void OnValidate()
    {
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
