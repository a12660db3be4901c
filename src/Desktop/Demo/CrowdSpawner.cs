using System.Numerics;
using Vantrel.Engine.Animation;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Desktop.Demo;

/// <summary>Adds running figures to the world as ordinary scene objects, to measure crowds through the whole path.</summary>
public static class CrowdSpawner
{
    public const int PerRow = 16;
    public const float Spacing = 0.55f;

    /// <summary>Rows of running units across the track, from <paramref name="start"/> on up the track along +z.</summary>
    public static SceneObject Spawn(World world, int count, Vector3 start)
    {
        var root = world.CreateObject("Measured Crowd");
        var material = new Material { Name = "measuredUnit", Color = new Color(0.27f, 0.55f, 1f) };
        for (var i = 0; i < count; i++)
        {
            var row = i / PerRow;
            var column = i % PerRow;
            var obj = world.CreateObject($"Unit {i}", root);
            obj.Transform.Position = start + new Vector3((column - (PerRow - 1) / 2f) * Spacing + row % 2 * Spacing / 2, 0, row * Spacing);
            obj.Transform.LocalScale = new Vector3(0.9f);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshShape.Figure;
            renderer.Figure = "unit";
            renderer.SharedMaterials = new Material?[] { material };
            var animator = obj.AddComponent<Animator>();
            animator.DefaultState = "running";
        }
        return root;
    }
}
