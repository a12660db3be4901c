/*
 * Checks the coloured cube made for visual testing: its mesh, colour, scale and presence in the
 * scene. The cube's collider must be out of the physics from the moment of creation, even though
 * the component itself goes away only in later frames. A trigger volume with a counting component
 * is placed beforehand to notice any contact.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class ExtTestCubeTests
{
    private sealed class Touches : Component
    {
        public int Count;

        protected override void OnTriggerEntered(Collider other) => Count++;
    }

    [Fact]
    public void A_test_cube_is_a_coloured_cube_in_the_scene_whose_collider_never_takes_part()
    {
        using var host = HeadlessHost.Create();
        var volume = host.World.CreateObject("volume");
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var touches = volume.AddComponent<Touches>();
        // Lets the volume settle in the world before the cube appears.
        host.StepFrames(1);

        var cube = Ext.CreateTestCube(Color.Red);

        Assert.True(cube.InScene);
        var renderer = cube.GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshShape.Cube, renderer.Mesh);
        Assert.Equal(Color.Red, renderer.DrawnMaterials[0]!.Color);
        // The shared material stays white, so the red belongs to this cube's drawn material and
        // doesn't leak to others that use the shared one.
        Assert.Equal(Color.White, renderer.SharedMaterial!.Color);
        Assert.Equal(Vector3.One, cube.Transform.LocalScale);
        Assert.False(cube.GetComponent<BoxCollider>()!.IsRegistered);

        host.StepFrames(3);
        Assert.Null(cube.GetComponent<BoxCollider>());
        Assert.Equal(0, touches.Count);
    }

    [Fact]
    public void The_scaled_overload_also_sets_the_local_scale()
    {
        using var host = HeadlessHost.Create();

        var cube = Ext.CreateTestCube(Color.Blue, new Vector3(2f, 0.5f, 3f));

        Assert.Equal(new Vector3(2f, 0.5f, 3f), cube.Transform.LocalScale);
        Assert.Equal(Color.Blue, cube.GetComponent<MeshRenderer>()!.DrawnMaterials[0]!.Color);
    }
}
