using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Solid contacts as two streams of collision records, filtered by the other party's tag, each scene object
/// counted once while touching. With <see cref="debug"/> set each accepted entry and exit writes a log line.
/// </summary>
public sealed class ColliderObject : Component
{
    public bool debug;

    /// <summary>Tags let through; empty lets nothing through.</summary>
    public List<string> filterTag;

    public DesignerEvent actionOnTriggerEnter;

    public DesignerEvent actionOnTriggerExit;

    private readonly Subject<Collision> entered;
    private readonly Subject<Collision> exit;
    private readonly List<SceneObject> enteredEntities;

    public ColliderObject()
    {
        entered = new Subject<Collision>();
        exit = new Subject<Collision>();
        filterTag = new List<string>();
        actionOnTriggerEnter = new DesignerEvent();
        actionOnTriggerExit = new DesignerEvent();
        enteredEntities = new List<SceneObject>();
    }

    public Observable<Collision> Entered => entered;

    public Observable<Collision> Exit => exit;

    protected override void OnValidate()
    {
        // A stand-in: the first collider added after it takes its place.
        if (GetComponent<Collider>() == null)
        {
            SceneObject.AddComponent<BoxCollider>().IsStandIn = true;
        }
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        var entity = collision.SceneObject;
        if (!ContactSteps.TagPasses(filterTag, entity) || enteredEntities.Contains(entity))
        {
            return;
        }

        enteredEntities.Add(entity);
        entered.OnNext(collision);
        ContactSteps.Invoke(actionOnTriggerEnter, this);
        if (debug)
        {
            World.Log.Info(entity.Name + " entered " + SceneObject.Name, this);
        }
    }

    protected override void OnCollisionExited(Collision collision)
    {
        var entity = collision.SceneObject;
        if (!ContactSteps.TagPasses(filterTag, entity) || !enteredEntities.Contains(entity))
        {
            return;
        }

        enteredEntities.Remove(entity);
        exit.OnNext(collision);
        ContactSteps.Invoke(actionOnTriggerExit, this);
        if (debug)
        {
            World.Log.Info(entity.Name + " exit " + SceneObject.Name, this);
        }
    }
}
