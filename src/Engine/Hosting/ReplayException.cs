namespace Vantrel.Engine.Hosting;

/// <summary>A replay file that cannot be played: the message names the file and the line, and what was wrong there.</summary>
public class ReplayException : Exception
{
    public ReplayException(string message)
        : base(message)
    {
    }
}

/// <summary>A replay recorded with other content than the folder at hand; it may be run anyway when asked.</summary>
public sealed class ReplayDigestException : ReplayException
{
    public ReplayDigestException(string message)
        : base(message)
    {
    }
}
