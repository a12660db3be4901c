using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// The player's character in a level. It announces itself on the broker when it starts, so the managers
/// find it without a scene reference; each time <see cref="IsActive"/> turns true, <see cref="onStart"/>
/// fires <see cref="startDelay"/> seconds (game time) later.
/// </summary>
public sealed class Player : Component
{
    public Transform? lookAt;
    public Transform? follow;
    public Transform? model;
    [Range(0, 3600)]
    public float startDelay;
    public DesignerEvent onStart = new();

    public Transform? LookAt => lookAt;

    public Transform? Follow => follow;

    public Transform? Model => model;

    /// <summary>No replay; nothing in the game publishes on it.</summary>
    public Subject<int> PerfectReached { get; } = new();

    public bool IsActive { get; set; }

    protected override void OnStart()
    {
        // The watch exists before the announcement, so a receiver that activates the player at once still starts it.
        Watch.EveryValueChanged(this, static p => p.IsActive)
            .Where(static active => active)
            .Delay(TimeSpan.FromSeconds(startDelay), World.GameTime)
            .Subscribe(this, static (_, p) => p.onStart.Invoke())
            .AddTo(SceneObject);

        World.Broker.Publish(this);
    }
}
