using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Scene;

/// <summary>
/// Records each hook it receives as "object.hook" into the trace that <see cref="Begin"/> started on this thread.
/// Hooks that run inside AddComponent see no fields set after it, so the trace is not a field of the probe; it is
/// per thread, as test classes run side by side, each world on its own thread.
/// </summary>
internal sealed class HookProbe : Component
{
    [ThreadStatic]
    private static List<string>? trace;

    [ThreadStatic]
    private static bool frameHooks;

    /// <summary>
    /// A new, empty trace for the probes of this thread. With <paramref name="withFrameHooks"/> the fixed step and the
    /// after-update hooks are recorded too, and a start names its frame ("a.start@2").
    /// </summary>
    public static List<string> Begin(bool withFrameHooks = false)
    {
        frameHooks = withFrameHooks;
        return trace = new List<string>();
    }

    protected internal override void OnCreate() => Add("create");

    protected internal override void OnEnabled() => Add("enabled");

    protected internal override void OnStart() => Add(frameHooks ? $"start@{World.Clock.FrameCount}" : "start");

    protected internal override void OnFixedStep()
    {
        if (frameHooks) Add("fixed");
    }

    protected internal override void OnUpdate() => Add("update");

    protected internal override void OnAfterUpdate()
    {
        if (frameHooks) Add("after");
    }

    protected internal override void OnDisabled() => Add("disabled");

    protected internal override void OnDestroyed() => Add("destroyed");

    private void Add(string hook) => (trace ??= new List<string>()).Add($"{SceneObject.Name}.{hook}");
}
