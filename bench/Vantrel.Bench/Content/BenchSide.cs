using Vantrel.Engine.Scene;

namespace Vantrel.Bench.Content;

/// <summary>A side token asset with one callable method, for the unit template's designer event.</summary>
public sealed class BenchSide : Asset
{
    public int hits;

    public void Hit() => hits++;
}
