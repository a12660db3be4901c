using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Utility;

namespace Vantrel.Entities;

/// <summary>Keeps one bomb at its place: the first after a random wait, each next one a random wait after the last exploded.</summary>
public sealed class BombSpawner : Component
{
    public SceneObject? bombPrefab;

    /// <summary>Seconds before a bomb is placed: (low, high).</summary>
    [Range(0, 3600)]
    public Vector2 delay = new(5, 15);

    protected override void OnStart() => PlaceAfter(delay.GetRandom());

    private void PlaceAfter(float seconds) =>
        Get.Delay(World, seconds)
            .Subscribe(this, static (_, s) => s.Place())
            .AddTo(this);

    private void Place()
    {
        if (!bombPrefab.IsAlive())
        {
            return;
        }

        var bomb = Instantiate(bombPrefab, Transform, Transform.Position, Quaternion.Identity).FindComponentBelow<Bomb>(true);
        if (bomb == null)
        {
            World.Log.Warning("BombSpawner| the bomb template has no Bomb: no more bombs", this);
            return;
        }

        bomb.Exploded
            .Take(1)
            .Subscribe(this, static (_, s) => s.PlaceAfter(s.delay.GetRandom()))
            .AddTo(this);
    }
}
