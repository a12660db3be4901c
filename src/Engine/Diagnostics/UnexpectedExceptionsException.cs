namespace Vantrel.Engine.Diagnostics;

/// <summary>Thrown by a test host at disposal when code under test threw exceptions the test did not declare.</summary>
public sealed class UnexpectedExceptionsException : Exception
{
    public UnexpectedExceptionsException(IReadOnlyList<Exception> exceptions)
        : base("Exceptions were thrown during the test and not declared with DeclareException<T>():\n" +
               string.Join("\n", exceptions.Select(e => e.ToString())),
               exceptions.Count > 0 ? exceptions[0] : null)
    {
        Exceptions = exceptions;
    }

    public IReadOnlyList<Exception> Exceptions { get; }
}
