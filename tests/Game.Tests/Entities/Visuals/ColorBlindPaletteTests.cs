/*
 * Checks that a palette recolours its listed materials while the colour-blind setting is on and
 * restores them when the setting goes off or the palette is destroyed. The setting is changed on
 * the running world and a frame is stepped each time, since the palette reacts during a frame and
 * not at the assignment.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class ColorBlindPaletteTests
{
    [Fact]
    public void The_setting_gives_the_listed_materials_their_safe_colours_and_takes_them_back()
    {
        using var host = HeadlessHost.Create();
        var gate = new Material { Name = "gate", Color = new Color(0.2f, 0.7f, 0.4f) };
        var other = new Material { Name = "other", Color = new Color(0.5f, 0.5f, 0.5f) };
        var palette = host.World.CreateObject("Palette").AddComponent<ColorBlindPalette>();
        palette.colors.Add(new PaletteColor { material = gate, safeColor = new Color(0.2f, 1f, 0f) });
        // An empty entry and, next, an entry without a material must both be passed over without
        // stopping the rest of the list.
        palette.colors.Add(null);
        palette.colors.Add(new PaletteColor());
        host.StepFrames(2);
        Assert.Equal(new Color(0.2f, 0.7f, 0.4f), gate.Color);

        host.World.Preferences.ColorBlindSafe = true;
        host.StepFrames(1);
        Assert.Equal((new Color(0.2f, 1f, 0f), new Color(0.5f, 0.5f, 0.5f)), (gate.Color, other.Color));

        host.World.Preferences.ColorBlindSafe = false;
        host.StepFrames(1);
        Assert.Equal(new Color(0.2f, 0.7f, 0.4f), gate.Color);

        // Gone with the scene, it leaves the shared materials as content made them.
        host.World.Preferences.ColorBlindSafe = true;
        // The safe colour has to be applied again first, or the restore on destruction would have
        // nothing to undo.
        host.StepFrames(1);
        host.World.Destroy(palette.SceneObject);
        host.StepFrames(1);
        Assert.Equal(new Color(0.2f, 0.7f, 0.4f), gate.Color);
    }
}
