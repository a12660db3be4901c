namespace Vantrel.Engine.Scene;

/// <summary>Anything that can be destroyed: scene objects, components, assets.</summary>
public interface ILifetime
{
    bool IsDestroyed { get; }
}
