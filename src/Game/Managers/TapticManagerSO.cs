using R3;
using Vantrel.Engine.Haptics;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>Plays a haptic for each raised channel of its entries, only while <see cref="tapticActive"/> is true.</summary>
public sealed class TapticManagerSO : ManagerSOReceiver
{
    public BoolVariable? tapticActive;
    public List<MessageTaptic> list = new();

    public override void Init()
    {
        var world = World.RequireCurrent();
        var haptics = world.Haptics;
        haptics.Initialize();
        base.Init();
        var messages = world.Broker.Receive<Variable>();
        foreach (var entry in list)
        {
            if (entry == null)
            {
                continue;
            }

            messages.Where(this, static (_, m) => (bool)m.tapticActive)
                .OfAny(entry.message)
                .Subscribe((haptics, entry), static (_, s) => s.haptics.Play(s.entry.type));
        }

        // Switching haptics off also ends a haptic still playing.
        tapticActive?.Changed.Where(this, static (_, m) => !(bool)m.tapticActive).Subscribe(haptics, static (_, h) => h.Stop());
    }
}
