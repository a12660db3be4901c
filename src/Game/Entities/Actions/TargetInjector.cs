using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// Hands the object that entered its volume to its injectables, and, on that object's exit, tells them
/// there is nothing. With <see cref="holdFirstEntered"/> the first object is kept until it leaves.
/// </summary>
public sealed class TargetInjector : Component
{
    public List<ITargetInjectable?> injectables = new();
    public TriggerObject? trigger;
    public bool holdFirstEntered;
    public bool releaseTargetOnExit = true;
    public bool gatherInjectables = true;
    public SceneObject? target;

    /// <summary>Forgets the held target without telling the injectables.</summary>
    public void SetNullTarget() => target = null;

    protected override void OnValidate()
    {
        if (trigger == null)
        {
            trigger = GetComponent<TriggerObject>();
        }
    }

    protected override void OnStart()
    {
        if (gatherInjectables)
        {
            injectables = SceneObject.GetComponents<ITargetInjectable>().ToList<ITargetInjectable?>();
        }

        if (!trigger.IsAlive())
        {
            World.Log.Warning($"TargetInjector on '{SceneObject.Path}' has no trigger volume: it injects nothing.", this);
            return;
        }

        // A held target that was destroyed inside the volume never leaves it, so it no longer counts as held.
        trigger.Entered
            .Where(c => c.IsAlive() && !(holdFirstEntered && target.IsAlive()))
            .Subscribe(c =>
            {
                Inject(c.SceneObject);
                target = c.SceneObject;
            })
            .AddTo(SceneObject);
        trigger.Exit
            .Where(c => c.IsAlive() && c.SceneObject == target && releaseTargetOnExit)
            .Subscribe(_ =>
            {
                Inject(null);
                target = null;
            })
            .AddTo(SceneObject);
    }

    private void Inject(SceneObject? obj)
    {
        foreach (var injectable in injectables)
        {
            if (injectable != null && !(injectable is ILifetime life && life.IsDestroyed))
            {
                injectable.SetTarget(obj);
            }
        }
    }
}
