/*
 * Starts the game at a given window size, brings one screen up through Show and measures the
 * resulting rectangles in window pixels. One test collects its findings in a list and asserts at
 * the end, so a single run names all it found; the other gathers the drawn elements that reach
 * into the area where play happens. Both let 0.6 seconds pass before they lay out and measure, and
 * both pass over what Visible rejects.
 */
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.UI;

namespace Vantrel.Game.Tests.UI;

/// <summary>
/// Every screen of the start scene laid out by the host's canvas layout at the window sizes players use: nothing lies
/// off the screen, no two buttons of a screen overlap, and every text fits inside its rectangle.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Crosses eight screens with four windows into 32 cases; the 2560 x 1440 row is the only one
    /// run at a dpi of 2.
    /// </summary>
    public static TheoryData<string, int, int, float> Cases()
    {
        var data = new TheoryData<string, int, int, float>();
        foreach (var screen in new[] { "menu", "hud", "finish", "retry", "shop-outfits", "shop-hats", "popup", "settings" })
        {
            data.Add(screen, 1280, 720, 1f);
            data.Add(screen, 1920, 1080, 1f);
            data.Add(screen, 720, 1280, 1f);
            data.Add(screen, 2560, 1440, 2f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_screen_fits_the_window(string screen, int width, int height, float dpi)
    {
        using var game = GameScreens.Start(width: width, height: height, dpi: dpi);
        var windows = Show(game, screen);
        game.Host.StepFor(0.6f);
        var layout = UIEventSystem.Of(game.World).Layout;
        // Lays out once more by hand, so that the rectangles read below belong to this width and
        // height and to the state after the last frame.
        layout.Apply(game.World, width, height);
        var problems = new List<string>();

        foreach (var rect in layout.Elements)
        {
            if (!Visible(rect)) continue;
            var r = rect.ScreenRect;
            if (r.Min.X < -0.5f || r.Min.Y < -0.5f || r.Max.X > width + 0.5f || r.Max.Y > height + 0.5f)
                problems.Add($"{rect.SceneObject.Path} lies off the screen at {r}");
            if (rect.SceneObject.GetComponent<TextLabel>() is { Enabled: true } label && label.Text.Length > 0)
            {
                // Text is compared in pixels: a font size of 40 at 1.5 pixels per unit is 60
                // pixels high and needs a rectangle at least 59.5 high. The width comes from the
                // metrics of the face in use, bold or regular.
                var size = label.fontSize * rect.PixelsPerUnit;
                var drawn = (label.bold ? FontMetrics.Bold : FontMetrics.Regular).Width(label.Text, size);
                if (drawn > r.Size.X + 0.5f || size > r.Size.Y + 0.5f)
                    problems.Add($"{rect.SceneObject.Path}: \"{label.Text}\" needs {drawn:F0}x{size:F0} px in {r.Size.X:F0}x{r.Size.Y:F0}");
            }
        }
        foreach (var window in windows)
        {
            var buttons = window.SceneObject.FindComponentsBelow<Button>()
                .Select(b => b.SceneObject.GetComponent<RectTransform>()!)
                .Where(Visible)
                .ToList();
            // An empty button list would pass the pair check below without testing anything. Only
            // the HUD is let off, so it may show no button.
            if (window is not InGameUI) Assert.NotEmpty(buttons);
            for (var i = 0; i < buttons.Count; i++)
            {
                for (var j = i + 1; j < buttons.Count; j++)
                {
                    if (Overlap(buttons[i].ScreenRect, buttons[j].ScreenRect))
                        problems.Add($"{buttons[i].SceneObject.Path} overlaps {buttons[j].SceneObject.Path}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("menu", 800, 600)]
    [InlineData("menu", 1280, 500)]
    [InlineData("menu", 1280, 720)]
    [InlineData("menu", 1920, 1080)]
    [InlineData("hud", 800, 600)]
    [InlineData("hud", 1280, 500)]
    [InlineData("hud", 1280, 720)]
    [InlineData("hud", 1920, 1080)]
    public void The_screens_over_play_leave_its_middle_clear(string screen, int width, int height)
    {
        // Where the leader, its crowd and the first gates stand, from the play camera at any window size.
        var middle = (Left: width * 0.25f, Right: width * 0.75f, Top: height * 0.34f, Bottom: height * 0.8f);
        using var game = GameScreens.Start(width: width, height: height);
        Show(game, screen);
        game.Host.StepFor(0.6f);
        var layout = UIEventSystem.Of(game.World).Layout;
        layout.Apply(game.World, width, height);

        var inTheWay = layout.Elements
            .Where(Visible)
            .Where(static r => r.SceneObject.GetComponent<Image>() is { Enabled: true } || r.SceneObject.GetComponent<TextLabel>() is { Enabled: true, Text.Length: > 0 })
            // Praise words fly through the middle for a moment; the finger points beside the leader on purpose.
            .Where(static r => !r.SceneObject.Path.Contains("/Words/", StringComparison.Ordinal) && !r.SceneObject.Path.Contains("/Finger", StringComparison.Ordinal))
            .Where(r =>
            {
                // ScreenRect counts Y up from the bottom while the middle is given from the top,
                // so both edges are flipped and change places. In a window 720 high, a rectangle
                // from 600 to 700 becomes 20 to 120, which is clear of the middle that starts at
                // 244.8.
                var (top, bottom) = (height - r.ScreenRect.Max.Y, height - r.ScreenRect.Min.Y);
                return r.ScreenRect.Min.X < middle.Right && r.ScreenRect.Max.X > middle.Left && top < middle.Bottom && bottom > middle.Top;
            })
            .Select(static r => $"{r.SceneObject.Path} at {r.ScreenRect}")
            .ToList();

        Assert.True(inTheWay.Count == 0, string.Join("\n", inTheWay));
    }

    /// <summary>
    /// Being active is not enough: an element faded to nearly nothing or scaled down to a twentieth
    /// or less counts as hidden, as it may be before or after an animation.
    /// </summary>
    private static bool Visible(RectTransform rect) =>
        !rect.IsDestroyed && rect.SceneObject.ActiveInTree && rect.GroupAlpha > 0.01f && rect.Transform.LocalScale.X > 0.05f;

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes, so a button ending at 200 and one
    /// starting at 200 only touch.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    // Puts the scene in the state where the screen shows, and names the windows shown.
    private static UIWindow[] Show(GameScreens game, string screen)
    {
        // Play is raised before a level is completed or failed, as in a real run. An unknown name
        // throws, so a misspelt case cannot pass as a screen with nothing on it.
        switch (screen)
        {
            case "menu":
                return [game.Menu];
            case "hud":
                game.Raise("uiPlay");
                return [game.Hud];
            case "finish":
                game.Raise("uiPlay");
                game.Raise("levelCompleted");
                return [game.Finish];
            case "retry":
                game.Raise("uiPlay");
                game.Raise("levelFailed");
                return [game.Retry];
            case "shop-outfits":
            case "shop-hats":
                game.Raise("uiOpenShop");
                if (screen == "shop-hats") game.Shop.categories[1].button!.Click();
                return [game.Shop];
            case "popup":
                game.Popup.Show();
                return [game.Popup];
            case "settings":
                game.Raise("uiOpenSettings");
                return [game.Settings, game.Menu];
            default:
                throw new ArgumentException(screen);
        }
    }
}
