using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>
/// Runs an entry's event when one of its channels is raised on the broker. While disabled, or while its
/// own object is inactive, raised channels are dropped, not queued.
/// </summary>
public sealed class VariableReceiver : Component
{
    public List<VariableAction> list = new();

    protected override void OnStart()
    {
        var messages = World.Broker.Receive<Variable>();
        foreach (var entry in list)
        {
            if (entry == null)
            {
                continue;
            }

            // The object's own active flag counts here, whatever its parents are.
            messages
                .Where(this, static (_, self) => self.Enabled && self.SceneObject.Active)
                .Where(entry, static (raised, e) => e.Lists(raised))
                .Subscribe(entry, static (_, e) => e.Run())
                .AddTo(this);
        }
    }
}
