/*
 * Tests a component that tweens a renderer's material colours from a list of records, where the
 * record at index i belongs to material slot i. PullMaterials fills the list from the renderer's
 * current colours, and ChangeColor starts the tweens and points each record at the material
 * actually drawn. The shared materials must keep their colours throughout, because the renderer
 * changes copies of its own.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class MaterialColorChangerTests
{
    private static readonly Color Teal = new(0f, 0.5f, 0.5f, 1f);
    private static readonly Color Glow = new(0.2f, 0.1f, 0f, 1f);

    /// <summary>
    /// Builds a renderer with the given number of slots, all Teal with a Glow emission, and a
    /// changer aimed at it with no records yet. The caller owns the returned host and must dispose
    /// it. Frames last 0.05 s.
    /// </summary>
    private static (HeadlessHost Host, MeshRenderer Renderer, MaterialColorChanger Changer, Material[] Shared) Prop(int slots)
    {
        var host = HeadlessHost.Create(frameDelta: 0.05f);
        var obj = host.World.CreateObject("prop");
        var renderer = obj.AddComponent<MeshRenderer>();
        var shared = Enumerable.Range(0, slots).Select(i => new Material { Name = $"m{i}", Color = Teal, EmissionColor = Glow }).ToArray();
        renderer.SharedMaterials = shared;
        var changer = obj.AddComponent<MaterialColorChanger>();
        changer.targetRenderer = renderer;
        return (host, renderer, changer, shared);
    }

    /// <summary>
    /// Leaves useValue at its default, under which the reference yields its own value. A reference
    /// to a variable has to turn useValue off.
    /// </summary>
    private static ColorVariableRef Constant(Color c) => new() { value = c };

    [Fact]
    public void PullMaterials_records_each_slot_s_current_colours_and_changing_to_them_changes_nothing_visible()
    {
        var (host, renderer, changer, shared) = Prop(2);
        using var _ = host;

        changer.PullMaterials();

        Assert.Equal(2, changer.rendererMaterials.Count);
        Assert.All(changer.rendererMaterials, r =>
        {
            Assert.Equal(Teal, r!.targetColor.Value);
            Assert.Equal(Glow, r.targetEmisiionColor.Value);
            // A pulled record gets 0.3 s, which is 6 frames here. The checks below therefore look
            // once during the tween, after 3 frames, and once after its end.
            Assert.Equal(0.3f, r.time);
            Assert.False(r.changeEmission);
        });
        // Pulling records the shared materials themselves. Only ChangeColor replaces them with the
        // renderer's copies.
        Assert.Equal(shared, changer.rendererMaterials.Select(r => r!.material));

        changer.ChangeColor();
        host.StepFrames(3);
        Assert.All(renderer.DrawnMaterials, m => Assert.Equal(Teal, m!.Color));
        host.StepFrames(10);
        Assert.All(renderer.DrawnMaterials, m => Assert.Equal(Teal, m!.Color));
    }

    [Fact]
    public void ChangeColor_tweens_the_renderer_s_own_copies_and_the_emission_only_where_asked()
    {
        var (host, renderer, changer, shared) = Prop(2);
        using var _ = host;
        var red = new ColorVariable();
        red.Value = Color.Red;
        // The first record reads its colour from a variable and asks for emission, while the
        // second uses constants and does not. Both take 0.5 s, or 10 frames.
        changer.rendererMaterials.Add(new MaterialChangeSettings(null, new ColorVariableRef { useValue = false, variable = red }, Constant(Color.Green), 0.5f) { changeEmission = true });
        changer.rendererMaterials.Add(new MaterialChangeSettings(null, Constant(Color.Blue), Constant(Color.Green), 0.5f));

        changer.ChangeColor();
        Assert.Equal(renderer.DrawnMaterials, changer.rendererMaterials.Select(r => r!.material));
        host.StepFrames(5);
        var half = renderer.DrawnMaterials[0]!.Color;
        // Teal has no red and the target has full red, so a red channel between the two proves a
        // gradual change, not a jump.
        Assert.True(half.r is > 0.1f and < 1f, $"half way, got {half}");
        host.StepFrames(5);

        var own = renderer.DrawnMaterials;
        Assert.Equal(Color.Red, own[0]!.Color);
        Assert.Equal(Color.Green, own[0]!.EmissionColor);
        Assert.Equal(Color.Blue, own[1]!.Color);
        // This record also names green as its emission colour, but with changeEmission off that
        // colour is ignored.
        Assert.Equal(Glow, own[1]!.EmissionColor);
        Assert.All(shared, m => Assert.Equal(Teal, m.Color));
        Assert.All(shared, m => Assert.Equal(Glow, m.EmissionColor));
    }

    [Fact]
    public void Records_beyond_the_slots_are_skipped_with_a_warning_and_leave_their_materials_alone()
    {
        var (host, renderer, changer, _) = Prop(1);
        using var __ = host;
        var stray = new Material { Name = "stray", Color = Teal };
        // The first record has a slot and must still be applied. The second has none, and the
        // material it names must not be recoloured in place of one.
        changer.rendererMaterials.Add(new MaterialChangeSettings(null, Constant(Color.Red), Constant(Color.Black), 0.1f));
        changer.rendererMaterials.Add(new MaterialChangeSettings(stray, Constant(Color.Red), Constant(Color.Black), 0.1f));

        changer.ChangeColor();
        host.StepFrames(5);

        Assert.Equal(Color.Red, renderer.DrawnMaterials[0]!.Color);
        Assert.Equal(Teal, stray.Color);
        Assert.True(host.World.Log.Contains(LogLevel.Warning, "has 1 material slots for 2 records"));
    }

    [Fact]
    public void Without_a_renderer_it_warns_and_changes_nothing()
    {
        var (host, _, changer, _) = Prop(1);
        using var _ = host;
        changer.targetRenderer = null;

        changer.ChangeColor();
        // Neither call may throw. They leave two warnings in total, and pulling adds no records.
        changer.PullMaterials();

        Assert.Empty(changer.rendererMaterials);
        Assert.Equal(2, host.World.Log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }
}
