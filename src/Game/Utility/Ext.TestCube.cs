using System.Numerics;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

public static partial class Ext
{
    /// <summary>A unit cube in the current world's scene, drawn in the colour, with no collider; for marking places while testing.</summary>
    public static SceneObject CreateTestCube(Color color)
    {
        var world = World.RequireCurrent();
        var cube = world.CreateObject("Cube");
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshShape.Cube;
        renderer.SharedMaterial = new Material { Name = "Default-Material" };

        // A primitive comes with a box collider; a test cube must not push or trigger anything, so it goes
        // at once (disabled now, removed at the end of the frame).
        var box = cube.AddComponent<BoxCollider>();
        box.Enabled = false;
        world.Destroy(box);

        renderer.Material!.Color = color;
        return cube;
    }

    /// <summary>A test cube in the colour, at that local scale.</summary>
    public static SceneObject CreateTestCube(Color color, Vector3 scale)
    {
        var cube = CreateTestCube(color);
        cube.Transform.LocalScale = scale;
        return cube;
    }
}
