using R3;
using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>
/// The receiver a manager embeds: started by the manager's Init, with no enabled check, and kept for
/// the whole run. Starting it twice doubles every reaction.
/// </summary>
public sealed class VariableReceiverExt
{
    public List<VariableAction> list = new();

    public void Init()
    {
        var messages = World.RequireCurrent().Broker.Receive<Variable>();
        foreach (var entry in list)
        {
            if (entry == null)
            {
                continue;
            }

            messages
                .Where(entry, static (raised, e) => e.Lists(raised))
                .Subscribe(entry, static (_, e) => e.Run());
        }
    }
}
