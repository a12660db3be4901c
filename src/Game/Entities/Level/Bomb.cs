using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Throws every crowd group that touches it into the air, then removes itself 1.3 s after. It keeps
/// working until it is gone: each further group explodes too.
/// </summary>
public sealed class Bomb : Component
{
    private const float RemoveAfter = 1.3f;

    public TriggerObject? trigger;

    /// <summary>Shows how many units each blast throws out of their crowd ("-12"). Optional.</summary>
    public NumberPopups? popups;

    /// <summary>Invoked each time a group is blown up (a puff of smoke, a sound).</summary>
    public DesignerEvent onExploded = new();

    private readonly Subject<int> exploded = new();

    public Observable<int> Exploded => exploded;

    protected override void OnStart()
    {
        if (!trigger.IsAlive())
        {
            return;
        }

        trigger.Entered
            .Select(static c => GroupOf(c))
            .Where(static g => g != null)
            .Subscribe(this, static (g, b) => b.Explode(g!))
            .AddTo(this);
    }

    // A thrown unit still names its blown-up group: that group is gone (or going, this frame) and is not blown up again.
    private static MinionGroup? GroupOf(Collider collider)
    {
        var group = collider.GetComponent<MinionGroup>() ?? collider.GetComponent<Minion>()?.Group;
        return group.IsAlive() && !group.SceneObject.IsDestroyQueued ? group : null;
    }

    private void Explode(MinionGroup group)
    {
        if (popups.IsAlive())
        {
            popups.Add(-group.Count);
        }

        group.ExplodeMinions();
        onExploded.Invoke();
        exploded.OnNext(1);
        Destroy(SceneObject, RemoveAfter);
    }
}
