using System.Buffers;
namespace Vantrel.Engine.Scene;

/// <summary>Where a component is in its life; the lifecycle moves it and nothing else does.</summary>
internal enum ComponentState
{
    /// <summary>Attached, never live: no hook but the validate hook has run.</summary>
    New,

    /// <summary>OnCreate has run; not enabled in the tree and never started.</summary>
    Created,

    /// <summary>Enabled in the tree and waiting in the start queue for its first OnStart.</summary>
    Starting,

    /// <summary>Enabled in the tree and started (a transform is here once live: it has no start).</summary>
    Running,

    /// <summary>Started once, now disabled or on an inactive object.</summary>
    Disabled,

    /// <summary>Removed: no hook runs again.</summary>
    Destroyed,
}

/// <summary>
/// The component lifecycle of one world: making components live, propagating an object's active state, disabling,
/// starting, the per-frame hook lists and destroying, each hook run with the world's exception isolation.
/// </summary>
internal sealed class ComponentLifecycle(World world)
{
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startingNow = new();
    private readonly List<Component> fixedStepList = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> afterUpdateList = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<(SceneObject Target, double At)> delayedDestroys = new();
    private readonly List<Component> componentDestroyQueue = new();
    private long nextCreationId;
    private bool needsCompaction;

    internal enum Hook
    {
        Validate,
        Create,
        Enabled,
        Start,
        FixedStep,
        Update,
        AfterUpdate,
        Disabled,
        Destroyed,
    }

    public void Added(Component component)
    {
        component.CreationId = nextCreationId++;
        if (component.SceneObject.ActiveInTree)
        {
            MakeLive(component);
        }
    }

    public void EnabledChanged(Component component)
    {
        if (component.State is ComponentState.New or ComponentState.Destroyed || !component.SceneObject.ActiveInTree)
        {
            return;
        }

        if (component.Enabled && !component.IsEnabledInTree)
        {
            EnableLive(component);
        }
        else if (!component.Enabled)
        {
            Disable(component);
        }
    }

    /// <summary>Recomputes whether the object and its descendants are active in the tree, running the hooks of every change.</summary>
    public void RefreshActivation(SceneObject obj)
    {
        var parentActive = obj.Parent == null || obj.Parent.ActiveInTree;
        Propagate(obj, parentActive);
    }

    public void QueueDestroy(SceneObject target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((target, world.Clock.GameTime + delay));
            return;
        }

        if (!target.IsDestroyQueued)
        {
            target.IsDestroyQueued = true;
            destroyQueue.Add(target);
        }
    }

    public void QueueDestroy(Component target) => componentDestroyQueue.Add(target);

    /// <summary>Starts the components that became live since the last frame, in creation order, and lists their frame hooks.</summary>
    public void RunStarts()
    {
        world.RootAwaitingStart = false;
        if (pendingStart.Count == 0)
        {
            return;
        }

        startingNow.AddRange(pendingStart);
        pendingStart.Clear();
        startingNow.Sort(static (a, b) => a.CreationId.CompareTo(b.CreationId));
        foreach (var c in startingNow)
        {
            // A component disabled while queued is back to Created, and one queued twice is already Running.
            if (c.State != ComponentState.Starting || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.State = ComponentState.Running;
            Call(c, Hook.Start);
            var hooks = HookTable.For(c.GetType());
            if (hooks.FixedStep)
            {
                InsertOrdered(fixedStepList, c);
            }

            if (hooks.Update)
            {
                InsertOrdered(updateList, c);
            }

            if (hooks.AfterUpdate)
            {
                InsertOrdered(afterUpdateList, c);
            }
        }

        startingNow.Clear();
    }

    public void RunFixedSteps() => RunList(fixedStepList, Hook.FixedStep);

    public void RunUpdates() => RunList(updateList, Hook.Update);

    public void RunAfterUpdates() => RunList(afterUpdateList, Hook.AfterUpdate);

    /// <summary>Delayed destroys that are due, then every queued destroy, including those the destroy hooks queue.</summary>
    public void RunDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (target.IsDestroyed)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (at <= world.Clock.GameTime + 1e-9)
            {
                delayedDestroys.RemoveAt(i);
                world.Destroy(target);
            }
        }

        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            while (componentDestroyQueue.Count > 0)
            {
                var c = componentDestroyQueue[^1];
                componentDestroyQueue.RemoveAt(componentDestroyQueue.Count - 1);
                DestroyComponentNow(c);
            }

            for (var i = 0; i < destroyQueue.Count; i++)
            {
                DestroyNow(destroyQueue[i]);
            }

            destroyQueue.Clear();
        }

        if (needsCompaction)
        {
            needsCompaction = false;
            fixedStepList.RemoveAll(static c => c.IsDestroyed);
            updateList.RemoveAll(static c => c.IsDestroyed);
            afterUpdateList.RemoveAll(static c => c.IsDestroyed);
            world.Routines.Compact();
        }
    }

    /// <summary>Destroys an object and everything below it now: every disable hook first, then every destroy hook.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // The walks are over copies (hooks may add or remove objects and components), kept in rented buffers so
        // that destroying a unit that died allocates nothing.
        var all = ArrayPool<SceneObject>.Shared.Rent(8);
        var count = 0;
        try
        {
            CollectTree(obj, ref all, ref count);
            for (var i = 0; i < count; i++)
            {
                var o = all[i];
                var (components, n) = CopyComponents(o);
                for (var k = 0; k < n; k++)
                {
                    world.Routines.StopAll(components[k]);
                    Disable(components[k]);
                }

                ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }

            for (var i = 0; i < count; i++)
            {
                var o = all[i];
                var (components, n) = CopyComponents(o);
                for (var k = 0; k < n; k++)
                {
                    var c = components[k];
                    if (c.State is not (ComponentState.New or ComponentState.Destroyed))
                    {
                        Call(c, Hook.Destroyed);
                    }

                    c.State = ComponentState.Destroyed;
                    EndOwned(c);
                }

                ArrayPool<Component>.Shared.Return(components, clearArray: true);
                o.IsDestroyed = true;
                o.SetActiveInTree(false);
                o.DisposeOwned(world, o);
            }
        }
        finally
        {
            ArrayPool<SceneObject>.Shared.Return(all, clearArray: true);
        }

        obj.Transform.DetachFromTree();
        needsCompaction = true;
    }

    /// <summary>Removes one component at once, running its disable and destroy hooks if it was live.</summary>
    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        world.Routines.StopAll(c);
        Disable(c);
        if (c.State != ComponentState.New)
        {
            Call(c, Hook.Destroyed);
        }

        c.State = ComponentState.Destroyed;
        EndOwned(c);
        if (c.IsAttached)
        {
            c.SceneObject.RemoveComponent(c);
        }

        needsCompaction = true;
    }

    // Parents before children, depth first.
    private static void CollectTree(SceneObject o, ref SceneObject[] buffer, ref int count)
    {
        if (count == buffer.Length)
        {
            var larger = ArrayPool<SceneObject>.Shared.Rent(buffer.Length * 2);
            Array.Copy(buffer, larger, count);
            ArrayPool<SceneObject>.Shared.Return(buffer, clearArray: true);
            buffer = larger;
        }

        buffer[count++] = o;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].SceneObject, ref buffer, ref count);
        }
    }

    private static (Component[] Buffer, int Count) CopyComponents(SceneObject o)
    {
        var count = o.Components.Count;
        var buffer = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            buffer[i] = o.Components[i];
        }

        return (buffer, count);
    }

    // Apart from the loops so that their components are not captured in a closure each.
    private void EndOwned(Component c)
    {
        if (c.OwnedCount > 0)
        {
            c.DisposeOwned(world, c);
        }
    }

    public void Call(Component c, Hook hook)
    {
        var previous = world.CurrentContext;
        world.CurrentContext = c;
        try
        {
            switch (hook)
            {
                case Hook.Validate: c.OnValidate(); break;
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.FixedStep: c.OnFixedStep(); break;
                case Hook.Update: c.OnUpdate(); break;
                case Hook.AfterUpdate: c.OnAfterUpdate(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            world.ReportException(ex, c);
        }
        finally
        {
            world.CurrentContext = previous;
        }
    }

    private static void InsertOrdered(List<Component> list, Component c)
    {
        var lo = 0;
        var hi = list.Count;
        if (hi > 0 && list[hi - 1].CreationId < c.CreationId)
        {
            list.Add(c);
            return;
        }

        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].CreationId < c.CreationId)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, c);
    }

    private void RunList(List<Component> list, Hook hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled)
            {
                Call(c, hook);
            }
        }
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        var now = parentActive && obj.Active && obj.InScene && !obj.IsDestroyed;
        if (now != obj.ActiveInTree)
        {
            obj.SetActiveInTree(now);
            // Hooks may add or remove components: the walk is over a copy, in a rented buffer so that
            // switching an object on or off (a unit hidden as it dies, a pooled piece shown again) allocates nothing.
            var count = obj.Components.Count;
            var components = ArrayPool<Component>.Shared.Rent(count);
            for (var i = 0; i < count; i++)
            {
                components[i] = obj.Components[i];
            }

            try
            {
                for (var i = 0; i < count; i++)
                {
                    var c = components[i];
                    if (c.IsDestroyed)
                    {
                        continue;
                    }

                    if (now)
                    {
                        MakeLive(c);
                    }
                    else
                    {
                        world.Routines.StopAll(c);
                        Disable(c);
                    }
                }
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }
        }

        var children = obj.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        var copy = ArrayPool<Transform>.Shared.Rent(children.Count);
        var n = children.Count;
        for (var i = 0; i < n; i++)
        {
            copy[i] = children[i];
        }

        try
        {
            for (var i = 0; i < n; i++)
            {
                Propagate(copy[i].SceneObject, obj.ActiveInTree);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
        }
    }

    private void MakeLive(Component c)
    {
        if (c.State == ComponentState.New)
        {
            c.State = ComponentState.Created;
            Call(c, Hook.Create);
        }

        if (c.Enabled && !c.IsEnabledInTree && !c.IsDestroyed && c.SceneObject.ActiveInTree)
        {
            EnableLive(c);
        }
    }

    private void EnableLive(Component c)
    {
        var neverStarted = c.State == ComponentState.Created;
        c.State = neverStarted && c is not Transform ? ComponentState.Starting : ComponentState.Running;
        Call(c, Hook.Enabled);
        if (neverStarted && c is not Transform)
        {
            pendingStart.Add(c);
        }
    }

    /// <summary>The one way a live component stops being live: its state first, then its OnDisabled.</summary>
    private void Disable(Component c)
    {
        switch (c.State)
        {
            case ComponentState.Starting:
                c.State = ComponentState.Created;
                break;
            case ComponentState.Running:
                c.State = ComponentState.Disabled;
                break;
            default:
                return;
        }

        Call(c, Hook.Disabled);
    }
}
