using System.Collections.ObjectModel;
using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel;

/// <summary>
/// A trigger volume as two streams: the colliders that enter it and leave it, filtered by tag, each scene
/// object reported once while inside. It listens from its start until its object is destroyed. An object
/// without a collider gets a box trigger, which steps aside for the first collider added after it.
/// </summary>
public sealed class TriggerObject : Triggerable
{
    public List<string> filterTag;

    public DesignerEvent actionOnTriggerEnter;

    public DesignerEvent actionOnTriggerExit;

    /// <summary>Editor display flag; nothing at run time reads it.</summary>
    public bool debug;

    public Color debugColor;

    public Color debugOutlineColor;

    /// <summary>The volume's own collider, remembered for the editor's drawing of it.</summary>
    public Collider? col;

    private readonly Subject<Collider> entered;
    private readonly Subject<Collider> exit;
    private readonly List<SceneObject> enteredEntities;

    // A crowded volume answers "already inside?" from a set of the same entities; a volume with a few inside reads its
    // short list, which it touches anyway, instead of a set's arrays. The set is kept (not dropped) between crowds.
    private const int SetFrom = 16;
    private HashSet<SceneObject>? inside;
    private bool useSet;
    private readonly ReadOnlyCollection<SceneObject> enteredView;
    private bool listening;

    public TriggerObject()
    {
        entered = new Subject<Collider>();
        exit = new Subject<Collider>();
        filterTag = new List<string> { "Player" };
        actionOnTriggerEnter = new DesignerEvent();
        actionOnTriggerExit = new DesignerEvent();
        debugColor = new Color(0.3f, 1f, 0.3f, 0.15f);
        debugOutlineColor = new Color(0.1f, 0.1f, 0.1f, 0.05f);
        enteredEntities = new List<SceneObject>();
        enteredView = enteredEntities.AsReadOnly();
    }

    /// <summary>The other collider of each accepted entry, published before the entity is listed.</summary>
    public Observable<Collider> Entered => entered;

    /// <summary>The other collider of each accepted exit, published while the entity is still listed.</summary>
    public Observable<Collider> Exit => exit;

    /// <summary>The scene objects counted as inside: a live view of the list, not a copy.</summary>
    public ReadOnlyCollection<SceneObject> EnteredEntities => enteredView;

    public void PerformEnterAction() => ContactSteps.Invoke(actionOnTriggerEnter, this);

    public void PerformExitAction() => ContactSteps.Invoke(actionOnTriggerExit, this);

    /// <summary>Forgets every entity inside; publishes and invokes nothing.</summary>
    public void ClearEntities()
    {
        enteredEntities.Clear();
        inside?.Clear();
        useSet = false;
    }

    protected override void OnValidate()
    {
        col = GetComponent<Collider>();
        if (col == null)
        {
            col = SceneObject.AddComponent<BoxCollider>();
            col.IsStandIn = true;
        }

        col.IsTrigger = true;
    }

    protected override void OnStart()
    {
        // The box added for a bare object may have stepped aside for a collider added later.
        if (!col.IsAlive())
        {
            col = GetComponent<Collider>();
        }

        listening = true;
    }

    protected override void OnDestroyed() => listening = false;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!listening || !other.IsAlive())
        {
            return;
        }

        var entity = other.SceneObject;
        if (IsInside(entity) || !ContactSteps.TagPasses(filterTag, entity))
        {
            return;
        }

        entered.OnNext(other);
        if (!IsInside(entity))
        {
            Enlist(entity);
        }

        ContactSteps.Invoke(actionOnTriggerEnter, this);
        PublishTriggered();
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!listening || !other.IsAlive())
        {
            return;
        }

        var entity = other.SceneObject;
        var at = -1;
        if ((useSet ? !inside!.Contains(entity) : (at = IndexOf(entity)) < 0) || !ContactSteps.TagPasses(filterTag, entity))
        {
            return;
        }

        exit.OnNext(other);
        Unlist(entity, at);
        ContactSteps.Invoke(actionOnTriggerExit, this);
    }

    private bool IsInside(SceneObject entity) => useSet ? inside!.Contains(entity) : IndexOf(entity) >= 0;

    // By reference, from the end: a list's own search calls Equals on every entity before it.
    private int IndexOf(SceneObject entity)
    {
        for (var i = enteredEntities.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(enteredEntities[i], entity))
            {
                return i;
            }
        }

        return -1;
    }

    private void Enlist(SceneObject entity)
    {
        enteredEntities.Add(entity);
        if (useSet)
        {
            inside!.Add(entity);
        }
        else if (enteredEntities.Count > SetFrom)
        {
            inside ??= new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
            inside.UnionWith(enteredEntities);
            useSet = true;
        }
    }

    // Where the entity was before the subscribers ran is tried first: they seldom change the list.
    private void Unlist(SceneObject entity, int wasAt)
    {
        if (useSet && !inside!.Remove(entity))
        {
            return;
        }

        var at = wasAt >= 0 && wasAt < enteredEntities.Count && ReferenceEquals(enteredEntities[wasAt], entity) ? wasAt : IndexOf(entity);
        if (at >= 0)
        {
            enteredEntities.RemoveAt(at);
        }

        if (useSet && enteredEntities.Count < SetFrom / 2)
        {
            inside!.Clear();
            useSet = false;
        }
    }
}
