using R3;
using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>
/// A shared asset that is a channel (raised with <see cref="Publish"/> on the broker) and an identity
/// token; value variables build on it. <see cref="Changed"/> and the broker are separate paths.
/// </summary>
public class Variable : Asset
{
    /// <summary>Fires 0 on every write of a value and on <see cref="FakeChanged"/>; listeners re-read the value.</summary>
    public Subject<int> Changed { get; } = new();

    /// <summary>Puts this asset on the current world's broker as a <see cref="Variable"/> message.</summary>
    public virtual void Publish()
    {
        if (MissingAssets.IsRetired(this, nameof(Publish)))
        {
            return;
        }

        World.RequireCurrent().Broker.Publish<Variable>(this);
    }

    /// <summary>Fires <see cref="Changed"/> once without writing anything.</summary>
    public void FakeChanged()
    {
        if (MissingAssets.IsRetired(this, nameof(FakeChanged)))
        {
            return;
        }

        Changed.OnNext(0);
    }

    /// <summary>An edit while the game runs notifies value listeners once; at load nobody is listening yet.</summary>
    public override void OnValidate()
    {
        base.OnValidate();
        if (!IsDestroyed && World.Current is { Clock.FrameCount: > 0 })
        {
            Changed.OnNext(0);
        }
    }
}
