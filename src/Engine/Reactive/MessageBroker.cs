using R3;

namespace Vantrel.Engine.Reactive;

/// <summary>
/// The world's typed publish/subscribe bus. Delivery is synchronous, in subscription order, and
/// re-entrant: a publish from inside a delivery reaches every subscriber before the outer one goes on.
/// </summary>
public sealed class MessageBroker : IDisposable
{
    private readonly Dictionary<Type, object> subjects = new();

    public void Publish<T>(T message) => Subject<T>().OnNext(message);

    public Observable<T> Receive<T>() => Subject<T>();

    public void Dispose()
    {
        foreach (var subject in subjects.Values)
        {
            ((IDisposable)subject).Dispose();
        }

        subjects.Clear();
    }

    private Subject<T> Subject<T>()
    {
        if (!subjects.TryGetValue(typeof(T), out var subject))
        {
            subject = new Subject<T>();
            subjects.Add(typeof(T), subject);
        }

        return (Subject<T>)subject;
    }
}
