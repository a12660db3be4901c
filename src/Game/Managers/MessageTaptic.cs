using Vantrel.Engine.Haptics;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>One haptic and the channels that play it.</summary>
public sealed class MessageTaptic
{
    public HapticType type;
    public List<Variable> message = new();

    public HapticType Type { get => type; set => type = value; }

    public List<Variable> Message { get => message; set => message = value; }
}
