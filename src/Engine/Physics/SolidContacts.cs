using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine.Physics;

/// <summary>
/// The book of solid contacts: those touching now, and the enters and exits gathered since the last delivery. Jitter2
/// raises no exit when a shape leaves, so the book writes those itself.
/// </summary>
internal sealed class SolidContacts
{
    private readonly Dictionary<ulong, SolidContact> active = new();
    private readonly List<ulong> endingKeys = new();

    /// <summary>Contacts that began since the last delivery.</summary>
    public List<SolidContact> Enters { get; } = new();

    /// <summary>Contacts that ended since the last delivery, including those ended by removal.</summary>
    public List<SolidContact> Exits { get; } = new();

    public int ActiveCount => active.Count;

    /// <summary>A contact began; a pair already touching is not entered twice.</summary>
    public void Begin(SolidShape a, SolidShape b, Vector3[] points)
    {
        var contact = new SolidContact(a, b, points, RelativeVelocity(a, b));
        if (active.TryAdd(contact.Key, contact))
        {
            Enters.Add(contact);
        }
    }

    /// <summary>A contact ended; a pair not touching has nothing to end.</summary>
    public void End(SolidShape a, SolidShape b)
    {
        var key = new SolidContact(a, b, Array.Empty<Vector3>(), Vector3.Zero).Key;
        if (active.Remove(key, out var began))
        {
            Exits.Add(new SolidContact(began.A, began.B, Array.Empty<Vector3>(), RelativeVelocity(began.A, began.B)));
        }
    }

    // A shape that leaves ends its contacts with exits (Jitter2 raises none); a contact not yet delivered just disappears.
    public void EndAll(SolidShape solid)
    {
        endingKeys.Clear();
        foreach (var (key, contact) in active)
        {
            if (contact.Involves(solid))
            {
                endingKeys.Add(key);
            }
        }

        endingKeys.Sort();
        foreach (var key in endingKeys)
        {
            active.Remove(key, out var contact);
            var other = ReferenceEquals(contact.A, solid) ? contact.B : contact.A;
            Wake(other.Body);
            var pending = Enters.FindIndex(e => e.Key == key);
            if (pending >= 0)
            {
                Enters.RemoveAt(pending);
            }
            else
            {
                Exits.Add(new SolidContact(contact.A, contact.B, Array.Empty<Vector3>(), RelativeVelocity(contact.A, contact.B)));
            }
        }
    }

    /// <summary>Moves the events gathered so far into the caller's lists, sorted by pair; later ones wait for the next delivery.</summary>
    public void TakeEvents(List<SolidContact> exits, List<SolidContact> enters)
    {
        exits.Clear();
        enters.Clear();
        exits.AddRange(Exits);
        enters.AddRange(Enters);
        Exits.Clear();
        Enters.Clear();
        exits.Sort(SolidContactOrder.Instance);
        enters.Sort(SolidContactOrder.Instance);
    }

    /// <summary>Wakes every body touching this one (it moved or changed kind under them).</summary>
    public void WakeTouching(JBody body)
    {
        foreach (var contact in active.Values)
        {
            if (ReferenceEquals(contact.A.Body, body))
            {
                Wake(contact.B.Body);
            }
            else if (ReferenceEquals(contact.B.Body, body))
            {
                Wake(contact.A.Body);
            }
        }
    }

    private static void Wake(JBody body)
    {
        if (body.MotionType != Jitter2.Dynamics.MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    private static Vector3 RelativeVelocity(SolidShape a, SolidShape b) =>
        ColliderGeometry.FromJitter(b.Body.Velocity) - ColliderGeometry.FromJitter(a.Body.Velocity);
}
