using R3;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>Broker filters the managers share: channels are compared by identity.</summary>
internal static class Channels
{
    /// <summary>The raises of that very channel; never, for a missing one.</summary>
    public static Observable<Variable> Of(this Observable<Variable> messages, Variable? channel) =>
        channel == null ? Observable.Empty<Variable>() : messages.Where(channel, static (raised, c) => ReferenceEquals(raised, c));

    /// <summary>The raises of any channel in the list (the list is read at each raise, as the designer left it).</summary>
    public static Observable<Variable> OfAny(this Observable<Variable> messages, List<Variable> channels) =>
        messages.Where(channels, static (raised, list) => Lists(list, raised));

    public static bool Lists(List<Variable>? channels, Variable raised)
    {
        if (channels == null)
        {
            return false;
        }

        foreach (var c in channels)
        {
            if (ReferenceEquals(c, raised))
            {
                return true;
            }
        }

        return false;
    }
}
