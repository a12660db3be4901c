using System.Collections;
using System.Numerics;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Scene;

/// <summary>
/// Base of everything attached to a scene object. Hooks run in this order: OnCreate and OnEnabled
/// inside the call that makes the component live, OnStart once before its first update, then per
/// frame OnFixedStep, OnUpdate and OnAfterUpdate, the contact hooks, OnDisabled, OnDestroyed.
/// </summary>
public abstract class Component : ILifetime
{
    private bool enabled = true;
    private SceneObject? sceneObject;
    private OwnedDisposables? owned;

    /// <summary>The object this component is attached to. Set before any hook runs.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object: create components with AddComponent.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>Disabled components get no updates; contact hooks still reach them.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            sceneObject?.World.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True once enabled, on an object active in the tree, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && sceneObject is { ActiveInTree: true };

    internal bool IsAttached => sceneObject != null;

    /// <summary>When the component was made, counted in its world: unique and fixed for its life.</summary>
    public long CreationId { get; internal set; }

    internal ComponentState State { get; set; }

    /// <summary>Enabled in the tree: OnEnabled has run and OnDisabled has not since.</summary>
    internal bool IsEnabledInTree => State is ComponentState.Starting or ComponentState.Running;

    internal List<Routine>? Routines { get; set; }

    internal int OwnedCount => owned?.Count ?? 0;

    public string Tag => SceneObject.Tag;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component!);

    public T? FindComponentBelow<T>(bool includeInactive = false)
        where T : class => SceneObject.FindComponentBelow<T>(includeInactive);

    public T? FindComponentAbove<T>()
        where T : class => SceneObject.FindComponentAbove<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Runs a routine until it ends, its component is destroyed or its object is deactivated.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            RoutineScheduler.Stop(routine);
        }
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    protected SceneObject Instantiate(SceneObject template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) =>
        World.Instantiate(template, parent, position, rotation);

    protected void Destroy(SceneObject? target, float delay = 0f) => World.Destroy(target, delay);

    protected void Destroy(Component? target) => World.Destroy(target);

    protected internal virtual void OnValidate()
    {
    }

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnAfterUpdate()
    {
    }

    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerExited(Collider other)
    {
    }

    protected internal virtual void OnCollisionEntered(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExited(Collision collision)
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>Takes a subscription that ends with this component; one handed over after its end is disposed at once.</summary>
    internal void Own(IDisposable disposable)
    {
        if (IsDestroyed)
        {
            disposable.Dispose();
            return;
        }

        (owned ??= new OwnedDisposables()).Add(disposable);
    }

    internal void DisposeOwned(World world, object context) => owned?.DisposeAll(world, context);

    internal void SetEnabledSilently(bool value) => enabled = value;

    public override string ToString() => sceneObject == null ? GetType().Name : $"{sceneObject.Path}:{GetType().Name}";
}
