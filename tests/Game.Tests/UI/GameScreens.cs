using System.Numerics;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.UI;

/// <summary>
/// The shipped start scene in a headless host, with its screens at hand and a player's two ways in: the scripted
/// pointer clicking a button where it is drawn, and the keys moving the focus to it and pressing Enter.
/// </summary>
internal sealed class GameScreens : IDisposable
{
    private GameScreens(HeadlessHost host, LoadedContent content)
    {
        Host = host;
        Content = content;
    }

    public HeadlessHost Host { get; }
    public LoadedContent Content { get; }
    public World World => Host.World;

    public MenuUI Menu => World.FindFirst<MenuUI>()!;
    public InGameUI Hud => World.FindFirst<InGameUI>()!;
    public FinishUI Finish => World.FindFirst<FinishUI>()!;
    public GameOverUI Retry => World.FindFirst<GameOverUI>()!;
    public SkinShopUI Shop => World.FindFirst<SkinShopUI>()!;
    public SettingsUI Settings => World.FindFirst<SettingsUI>()!;
    public PopupUI Popup => World.FindFirst<PopupUI>()!;

    public UIFocus Focus => UIEventSystem.Of(World).Focus;

    /// <param name="before">Runs after the content is loaded and before anything starts (to set designer values).</param>
    public static GameScreens Start(string? dataFolder = null, int width = 1280, int height = 720, float dpi = 1f,
        Action<LoadedContent>? before = null)
    {
        var host = HeadlessHost.Create(dataFolder: dataFolder);
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        host.World.Screen.DpiScale = dpi;
        var content = host.LoadScene("content/scenes/main.json");
        before?.Invoke(content);
        var screens = new GameScreens(host, content);
        // The menu's fade-in, and the shop's grant a frame after it starts.
        host.StepFor(0.5f);
        return screens;
    }

    public T Asset<T>(string id)
        where T : Asset => Content.Asset<T>(id);

    public static bool Shown(UIWindow window) => window.IsShown;

    /// <summary>A button found by its object's name below a window.</summary>
    public static Button ButtonOf(Component window, string name) =>
        window.SceneObject.FindComponentsBelow<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    /// <summary>Presses and releases the pointer over the button's middle, a frame each, as a player's click.</summary>
    public void Click(Button button)
    {
        var rect = button.SceneObject.GetComponent<RectTransform>()!;
        Host.StepFrames(1);
        Assert.True(rect.GroupAlpha > 0.5f && button.SceneObject.ActiveInTree, $"{button.SceneObject.Path} is not on the screen");
        var at = rect.ScreenRect.Center;
        Assert.Same(rect, UIEventSystem.Of(World).HitTest(at));
        Host.Input.Press(at);
        Host.StepFrames(1);
        Host.Input.Release();
        Host.StepFrames(2);
    }

    /// <summary>Moves the focus to the button with Tab, as a keyboard player would, then presses Enter.</summary>
    public void Key(Button button)
    {
        for (var i = 0; i < 20 && !(Focus.Visible && Focus.Focused == button); i++) Tap(Engine.Input.Key.Tab);
        Assert.Same(button, Focus.Focused);
        Tap(Engine.Input.Key.Enter);
    }

    public void Tap(Key key)
    {
        Host.Input.KeyDown(key);
        Host.StepFrames(1);
        Host.Input.KeyUp(key);
        Host.StepFrames(1);
    }

    /// <summary>Presses a button by pointer or by keys.</summary>
    public void Press(Button button, bool keys)
    {
        if (keys) Key(button);
        else Click(button);
    }

    public void Raise(string channel) => Asset<Variable>(channel).Publish();

    public void Dispose() => Host.Dispose();
}
