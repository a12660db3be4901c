/*
 * Checks that a swapper replaces materials, slot by slot, on the renderers under the root object
 * it belongs to. The scene has a renderer in an inactive branch beside the swapper and another
 * under a different root, and one frame is enough for the swap to happen.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class MaterialsSwapperTests
{
    [Fact]
    public void Slots_holding_a_from_material_anywhere_under_its_root_take_the_to_material_and_nothing_else_changes()
    {
        using var host = HeadlessHost.Create();
        var grass = new Material { Name = "grass" };
        var lane = new Material { Name = "lane" };
        var stone = new Material { Name = "stone" };
        var sand = new Material { Name = "sand" };
        var plank = new Material { Name = "plank" };
        var level = host.World.CreateObject("level");
        var hidden = host.World.CreateObject("hidden", level);
        // The search has to reach inactive objects too, or the track would keep its old materials.
        hidden.SetActive(false);
        var track = host.World.CreateObject("track", hidden).AddComponent<MeshRenderer>();
        track.SharedMaterials = [stone, grass, lane];
        // The swapper sits in a sibling branch of the track, so it must go up to the root before
        // searching down.
        var look = host.World.CreateObject("look", level);
        var outside = host.World.CreateObject("elsewhere").AddComponent<MeshRenderer>();
        outside.SharedMaterials = [grass];
        var swapper = look.AddComponent<MaterialsSwapper>();
        swapper.swaps.Add(new MaterialSwap { from = grass, to = sand });
        swapper.swaps.Add(new MaterialSwap { from = lane, to = plank });
        // A swap without a target leaves its slot alone instead of emptying it, and the null entry
        // after it is skipped.
        swapper.swaps.Add(new MaterialSwap { from = stone, to = null });
        swapper.swaps.Add(null);

        host.StepFrames(1);

        Assert.Equal(["stone", "sand", "plank"], track.SharedMaterials.Select(m => m!.Name));
        Assert.Same(grass, outside.SharedMaterial);
    }
}
