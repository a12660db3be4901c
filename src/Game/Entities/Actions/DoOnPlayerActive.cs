using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Follows the player's active flag, watched each frame: <see cref="onInactive"/> when it is (or turns)
/// false, <see cref="onActive"/> when it turns true. Bound to the joystick, it stops steering the moment
/// the player is switched off, whoever switched it.
/// </summary>
public sealed class DoOnPlayerActive : Component
{
    public Player? player;

    public DesignerEvent onActive = new();

    public DesignerEvent onInactive = new();

    protected override void OnStart()
    {
        if (player == null)
        {
            World.Log.Warning("DoOnPlayerActive| player is missing", this);
            return;
        }

        Watch.EveryValueChanged(player, static p => p.IsActive)
            .Subscribe(this, static (active, d) => (active ? d.onActive : d.onInactive).Invoke())
            .AddTo(SceneObject);
    }
}
