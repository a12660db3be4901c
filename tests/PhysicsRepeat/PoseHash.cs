using Vantrel.Engine.Physics;

namespace Vantrel.PhysicsRepeat;

/// <summary>FNV-1a over the exact bits of every body's position and rotation, in list order: a fixed hash, not the per-process HashCode.</summary>
internal static class PoseHash
{
    public static ulong Of(IEnumerable<Rigidbody> bodies)
    {
        var hash = 14695981039346656037UL;
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position;
            var r = rb.Transform.Rotation;
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
            {
                var bits = (uint)BitConverter.SingleToInt32Bits(f);
                for (var shift = 0; shift < 32; shift += 8)
                {
                    hash ^= (bits >> shift) & 0xFF;
                    hash *= 1099511628211UL;
                }
            }
        }

        return hash;
    }
}
