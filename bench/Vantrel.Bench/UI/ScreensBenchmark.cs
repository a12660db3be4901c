using BenchmarkDotNet.Attributes;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.Bench.UI;

/// <summary>
/// A whole frame of the start scene with one screen shown (the HUD in play, the menu, the shop), against the same
/// scene with its canvas switched off: what the screens' layout, pointer, focus and watches cost a frame.
/// </summary>
public class ScreensBenchmark
{
    private HeadlessHost? host;

    [Params("none", "hud", "menu", "shop")]
    public string Screen { get; set; } = "menu";

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        var content = host.LoadScene();
        host.StepFor(1f);
        switch (Screen)
        {
            case "none": host.World.FindFirst<Canvas>()!.SceneObject.SetActive(false); break;
            case "hud": content.Asset<Variable>("uiPlay").Publish(); break;
            case "shop": content.Asset<Variable>("uiOpenShop").Publish(); break;
        }
        host.StepFor(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.StepFrames(1);
}
