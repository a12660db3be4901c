/*
 * Lets OwnedDisposables prune finished subscriptions: reflection looks for the flag on the
 * concrete type, and the compiled reader is cached for later calls.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Vantrel.Engine.Scene;

/// <summary>Reads a disposable's public IsDisposed flag where its type has one (R3's observers do).</summary>
internal static class DisposedCheck
{
    private static readonly ConcurrentDictionary<Type, Func<IDisposable, bool>?> Readers = new();

    public static bool IsDisposed(IDisposable disposable) =>
        Readers.GetOrAdd(disposable.GetType(), Build) is { } read && read(disposable);

    private static Func<IDisposable, bool>? Build(Type type)
    {
        var property = type.GetProperty("IsDisposed", BindingFlags.Instance | BindingFlags.Public);
        if (property?.PropertyType != typeof(bool) || property.GetMethod == null)
        {
            // The null is cached too, so a type without a readable bool flag counts as not
            // disposed and stays owned until DisposeAll.
            return null;
        }

        var parameter = Expression.Parameter(typeof(IDisposable));
        // The cast is needed because IDisposable itself declares no such property.
        var body = Expression.Property(Expression.Convert(parameter, type), property);
        return Expression.Lambda<Func<IDisposable, bool>>(body, parameter).Compile();
    }
}
