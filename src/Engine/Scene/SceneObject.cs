namespace Vantrel.Engine.Scene;

/// <summary>
/// A named node of the scene with a tag, an active flag, a transform and components. An object is
/// either in its world's scene or a template kept outside it; only scene objects get lifecycle hooks.
/// </summary>
public sealed class SceneObject : ILifetime
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private readonly OwnedDisposables owned = new();
    private bool active = true;

    internal SceneObject(World world, string name, bool inScene)
    {
        World = world;
        Name = name;
        InScene = inScene;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Transform.AttachAsRoot(inScene ? world.Roots : world.TemplateRoots);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    /// <summary>This object's own flag, whatever its parents are.</summary>
    public bool Active => active;

    /// <summary>True when this object and every parent are active, and it is in the scene (not a template).</summary>
    public bool ActiveInTree { get; private set; }

    /// <summary>False for templates: objects kept outside the scene to be copied.</summary>
    public bool InScene { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by Destroy; the object goes at the end of the frame (or after its delay).</summary>
    public bool IsDestroyQueued { get; internal set; }

    /// <summary>Marks an object to outlive scene changes. The game has one scene, so this is a flag only.</summary>
    public bool SurvivesSceneChange { get; set; }

    public IReadOnlyList<Component> Components => components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>"Root/Child/Name", for log lines.</summary>
    public string Path => Parent == null ? Name : $"{Parent.Path}/{Name}";

    internal List<Transform> RootList => InScene ? World.Roots : World.TemplateRoots;

    /// <summary>On a loaded template still to be built: builds its objects, once, before the first copy (see ContentLoader).</summary>
    internal Action? PendingBuild { get; set; }

    /// <summary>The same build a few pieces at a time, for building ahead: true once built (and both hooks are cleared).</summary>
    internal Func<int, bool>? PendingBuildStep { get; set; }

    /// <summary>Builds a template loaded for building on first use; nothing for any other object.</summary>
    internal void BuildIfPending()
    {
        PendingBuildStep = null;
        if (PendingBuild is { } build)
        {
            PendingBuild = null;
            build();
        }
    }

    /// <summary>Builds up to <paramref name="pieces"/> more of a template still to be built; true when there is nothing left to build.</summary>
    internal bool BuildStepIfPending(int pieces)
    {
        if (PendingBuildStep is { } step)
        {
            if (!step(pieces))
            {
                return false;
            }

            PendingBuildStep = null;
            PendingBuild = null;
            return true;
        }

        BuildIfPending();
        return true;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Sets this object's own flag; components below run OnEnabled or OnDisabled inside this call.</summary>
    public void SetActive(bool value)
    {
        if (active == value)
        {
            return;
        }

        active = value;
        World.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; its validate hook runs, then, on a live object, OnCreate and OnEnabled.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"AddComponent: {type.Name} is not a concrete component type.", nameof(type));
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"AddComponent: '{Path}' has been destroyed.");
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        World.Lifecycle.Call(component, ComponentLifecycle.Hook.Validate);
        World.Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    /// <summary>Fills the list (cleared first) without allocating a new one.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of type T on this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? FindComponentBelow<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && InScene && !ActiveInTree)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.FindComponentBelow<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> FindComponentsBelow<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectBelow(result, includeInactive);
        return result;
    }

    /// <summary>The first component of type T on this object or a parent.</summary>
    public T? FindComponentAbove<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var d in child.SceneObject.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }
        }

        return null;
    }

    public override string ToString() => Path;

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        contactReceivers = null;
        drawn = null;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        contactReceivers = null;
        drawn = null;
    }

    private Component[]? drawn;

    /// <summary>
    /// The components a view of the scene draws, lights it or poses its figures by (renderers, world labels and
    /// gauges, lights, animators), in component order, enabled or not: a drawing pass reads these instead of every
    /// component of every object.
    /// </summary>
    public ReadOnlySpan<Component> DrawnComponents => drawn ??= Drawn(components);

    private static Component[] Drawn(List<Component> components)
    {
        var count = 0;
        foreach (var c in components)
        {
            if (IsDrawn(c)) count++;
        }

        if (count == 0) return [];
        var result = new Component[count];
        var i = 0;
        foreach (var c in components)
        {
            if (IsDrawn(c)) result[i++] = c;
        }

        return result;
    }

    private static bool IsDrawn(Component c) => c is Rendering.Renderer or UI.TextLabel3D or UI.WorldGauge or Rendering.Light or Animation.Animator;

    private Component[]? contactReceivers;

    /// <summary>
    /// The components that take contact hooks, in component order. A new array is made when the components
    /// change, so a delivery walking the old one reaches exactly the components present when it began.
    /// </summary>
    internal Component[] ContactReceivers => contactReceivers ??= ContactHooks.Receivers(components);

    internal int OwnedCount => owned.Count;

    internal void Own(IDisposable disposable)
    {
        if (IsDestroyed)
        {
            disposable.Dispose();
            return;
        }

        owned.Add(disposable);
    }

    internal void DisposeOwned(World world, object context) => owned.DisposeAll(world, context);

    internal void SetActiveSilently(bool value) => active = value;

    internal void SetActiveInTree(bool value) => ActiveInTree = value;

    /// <summary>Moves a copied tree from the template side into the scene; activation follows separately.</summary>
    internal void EnterScene()
    {
        InScene = true;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.EnterScene();
        }
    }

    internal void OnParentChanged() => World.Lifecycle.RefreshActivation(this);

    private void CollectBelow<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && InScene && !ActiveInTree)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                result.Add(match);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectBelow(result, includeInactive);
        }
    }
}
