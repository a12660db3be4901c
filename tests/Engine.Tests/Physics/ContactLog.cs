using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Physics;

/// <summary>
/// Records every contact hook as "receiver verb other", in delivery order, into a list shared by the thread's world
/// (one per thread, as test classes run side by side, each world on its own thread).
/// </summary>
internal sealed class ContactLog : Component
{
    [ThreadStatic]
    private static List<string>? lines;

    [ThreadStatic]
    private static Action<ContactLog>? onEnter;

    public static List<string> Lines => lines ??= new();

    public static Action<ContactLog>? OnEnter
    {
        get => onEnter;
        set => onEnter = value;
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        Lines.Add($"{SceneObject.Name} enter {other.SceneObject.Name}");
        // Runs after the line is added, so the callback already finds this enter in Lines.
        OnEnter?.Invoke(this);
    }

    protected internal override void OnTriggerExited(Collider other) => Lines.Add($"{SceneObject.Name} exit {other.SceneObject.Name}");

    protected internal override void OnCollisionEntered(Collision collision) => Lines.Add($"{SceneObject.Name} hit {collision.SceneObject.Name}");

    protected internal override void OnCollisionExited(Collision collision) => Lines.Add($"{SceneObject.Name} left {collision.SceneObject.Name}");

    public static void Reset()
    {
        Lines.Clear();
        OnEnter = null;
    }
}
