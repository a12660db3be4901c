/*
 * Checks the menu's progress dots, level label, fade and channel on a window built in code. The
 * Menu helper sets the variables before the window starts and steps one frame, so a test receives
 * a menu whose first fade is already under way. Tests then change the completed count or call Show
 * and Hide, step frames of 0.05 s and read the dots as a short string. Probe.Raised records what
 * is published from the moment it is called, so it has to come before the steps it should observe.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;
using Vantrel.Game.Tests.Variables;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.UI;

public sealed class MenuUITests
{
    private static (HeadlessHost Host, MenuUI Menu) Menu(float completed, float loopFrom = 2, int dots = 5)
    {
        var host = HeadlessHost.Create(frameDelta: 0.05f);
        var menu = Windows.Add<MenuUI>(host, (m, content) =>
        {
            m.completedLevels = Probe.Float(completed, name: "completed");
            m.loopFromLevel = Probe.Float(loopFrom, name: "loopFrom");
            m.menuShowEnded = new Variable { Name = "menuShowEnded" };
            m.levelDecreased = new Variable { Name = "levelDecreased" };
            m.skinsButton = Windows.Child(content, "Skins");
            m.tutorial = Windows.Child(content, "Tutorial");
            m.levelProgressBar = Windows.Child(content, "Dots");
            m.levelValueText = Windows.Label(content, "Level");
            m.canvas = content.AddComponent<CanvasGroup>();
            // Starting transparent gives the first show a full fade to run.
            m.canvas.alpha = 0;
            for (var i = 0; i < dots; i++)
            {
                var dot = Windows.Child(m.levelProgressBar, $"Dot{i}").AddComponent<LevelProgress>();
                dot.completed = Windows.Child(dot.SceneObject, "Completed");
                dot.current = Windows.Child(dot.SceneObject, "Current");
                dot.notCompleted = Windows.Child(dot.SceneObject, "NotCompleted");
                m.levelProgresses.Add(dot);
            }
        });
        host.StepFrames(1);
        return (host, menu);
    }

    /// <summary>
    /// One character per dot: x completed, o current, . not completed, ? none of them. The first
    /// active child decides, so a dot with two active children reads as the earlier kind.
    /// </summary>
    private static string Dots(MenuUI menu) => string.Concat(menu.levelProgresses.Select(d =>
        d.completed!.Active ? 'x' : d.current!.Active ? 'o' : d.notCompleted!.Active ? '.' : '?'));

    /// <summary>
    /// With the loop level at 2 the label is the completed count minus 2, and the dots restart
    /// after every five. A count of 7 gives label 5 and the fifth dot; 8 gives label 6 and the
    /// first dot again.
    /// </summary>
    [Theory]
    [InlineData(3f, "o....", "1")]
    [InlineData(7f, "xxxxo", "5")]
    [InlineData(8f, "o....", "6")]
    public void Past_the_loop_level_the_dots_show_the_place_in_the_group_and_the_label_counts_from_it(float completed, string dots, string label)
    {
        var (host, menu) = Menu(completed);
        using var _ = host;

        Assert.True(menu.levelProgressBar!.Active);
        Assert.True(menu.skinsButton!.Active);
        Assert.Equal(dots, Dots(menu));
        Assert.Equal(label, menu.levelValueText!.Text);
        Assert.Equal(0.01f, menu.tutorial!.Transform.LocalScale.X);
    }

    [Fact]
    public void At_the_loop_level_the_dots_and_skins_button_hide_and_a_later_rise_shows_only_the_dots()
    {
        var (host, menu) = Menu(2f);
        using var _ = host;
        Assert.False(menu.levelProgressBar!.Active);
        Assert.False(menu.skinsButton!.Active);
        Assert.Equal("2", menu.levelValueText!.Text);

        // A later rise refreshes the dots and the label, now 3 - 2 = 1, but leaves the skins
        // button as it was set at start.
        menu.completedLevels!.Value = 3;
        host.StepFrames(1);

        Assert.True(menu.levelProgressBar.Active);
        Assert.False(menu.skinsButton.Active);
        Assert.Equal("1", menu.levelValueText.Text);
    }

    [Fact]
    public void The_current_dot_pulses_until_the_dots_are_refreshed()
    {
        var (host, menu) = Menu(3f);
        using var _ = host;
        var first = menu.levelProgresses[0].Transform;
        host.StepFor(0.5f);
        Assert.True(host.World.Tweens.IsTweening(first));

        // The refresh has to stop the old pulse and restore its scale as well as start one on the
        // next dot; otherwise the first dot would stay at whatever size it had reached.
        menu.completedLevels!.Value = 4;
        host.StepFrames(1);

        Assert.False(host.World.Tweens.IsTweening(first));
        Assert.Equal(1f, first.LocalScale.X, 3);
        Assert.True(host.World.Tweens.IsTweening(menu.levelProgresses[1].Transform));
    }

    [Fact]
    public void Each_show_fades_in_from_the_current_alpha_and_raises_the_channel_after_the_fade()
    {
        var (host, menu) = Menu(3f);
        using var _ = host;
        var raised = Probe.Raised(host.World);
        host.StepFor(0.3f);
        Assert.Equal(1f, menu.canvas!.alpha);
        Assert.Single(raised, v => v == menu.menuShowEnded);

        // Lowering alpha by hand shows that the fade goes on from the present value: 0.1 s later
        // it lies above 0.5 but is not yet full.
        menu.canvas.alpha = 0.5f;
        menu.Show();
        host.StepFor(0.1f);
        Assert.InRange(menu.canvas.alpha, 0.55f, 0.99f);
        menu.Show();
        host.StepFor(0.3f);

        // One raise comes from the first fade and one from each Show call, even though the second
        // call arrives 0.1 s into the fade of the first.
        Assert.Equal(3, raised.Count(v => v == menu.menuShowEnded));
    }

    [Fact]
    public void Hiding_fades_out_at_once_and_a_fade_cut_short_raises_nothing()
    {
        var (host, menu) = Menu(3f);
        using var _ = host;
        var raised = Probe.Raised(host.World);
        menu.Hide();
        host.StepFrames(1);

        Assert.False(Windows.Content(menu).Active);
        Assert.Equal(0f, menu.canvas!.alpha);
        // Longer than a whole fade, so a raise left over from the interrupted one would have come
        // by now.
        host.StepFor(0.5f);
        Assert.Empty(raised);

        // This channel brings the menu back: the content is active at once, and the raise follows
        // when the new fade ends.
        menu.levelDecreased!.Publish();
        Assert.True(Windows.Content(menu).Active);
        host.StepFor(0.3f);
        Assert.Equal(1f, menu.canvas.alpha);
        Assert.Single(raised, v => v == menu.menuShowEnded);
    }
}
