/*
 * Lays out five children, one of them hidden, in a three-column grid and checks where the cells
 * land after one frame.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Tests.UI;

public sealed class GridLayoutTests
{
    [Fact]
    public void Shown_children_fill_centred_rows_from_the_top_and_hidden_ones_take_no_cell()
    {
        using var host = HeadlessHost.Create();
        CanvasFixture.SetWindow(host, 1280, 720);
        var canvas = CanvasFixture.Canvas(host);
        var grid = CanvasFixture.Rect(canvas.SceneObject, "Grid", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(320, 210));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.cellSize = new Vector2(100, 100);
        layout.spacing = new Vector2(10, 10);
        layout.columns = 3;
        var cells = Enumerable.Range(0, 5).Select(i => CanvasFixture.Rect(grid.SceneObject, $"Cell{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1, 1))).ToList();
        cells[1].SceneObject.SetActive(false);
        host.StepFrames(1);

        // Grid from (480, 255) to (800, 465) in canvas units; rows of 3 then 1 cell.
        Assert.Equal(new Vector2(480, 365), cells[0].CanvasRect.Min);
        Assert.Equal(new Vector2(590, 365), cells[2].CanvasRect.Min);
        Assert.Equal(new Vector2(700, 365), cells[3].CanvasRect.Min);
        Assert.Equal(new Vector2(590, 255), cells[4].CanvasRect.Min);
        Assert.Equal(new Vector2(100, 100), cells[4].CanvasRect.Size);
    }
}
