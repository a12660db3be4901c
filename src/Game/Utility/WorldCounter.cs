namespace Vantrel.Utility;

/// <summary>A static counter's value that reads 0 again once a different world has become current. Main thread only.</summary>
internal sealed class WorldCounter
{
    private readonly WorldRun run = new();
    private int value;

    public int Value
    {
        get
        {
            if (run.Began())
            {
                value = 0;
            }

            return value;
        }

        set
        {
            // Marks this world as seen, so the value set here is not reset by the next read.
            _ = run.Began();
            this.value = value;
        }
    }
}
