using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// Places the shown children of its rectangle in rows of <see cref="columns"/> cells from the top, the rows centred
/// across; hidden children take no cell, so a filtered grid closes up. The layout applies it before the children.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing = new(10, 10);
    public int columns = 3;

    /// <summary>Sets the anchors, pivot, position and size of each shown child with a rectangle.</summary>
    public void Arrange()
    {
        var perRow = Math.Max(1, columns);
        var children = Transform.Children;
        var shown = 0;
        for (var c = 0; c < children.Count; c++)
        {
            if (children[c].SceneObject.Active && children[c].SceneObject.GetComponent<RectTransform>() != null) shown++;
        }
        var i = 0;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (!child.SceneObject.Active || child.SceneObject.GetComponent<RectTransform>() is not { } rect) continue;
            var row = i / perRow;
            var column = i % perRow;
            var inRow = Math.Min(perRow, shown - row * perRow);
            var rowWidth = inRow * cellSize.X + (inRow - 1) * spacing.X;
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = cellSize;
            rect.anchoredPosition = new Vector2(-rowWidth / 2 + cellSize.X / 2 + column * (cellSize.X + spacing.X),
                -(cellSize.Y / 2 + row * (cellSize.Y + spacing.Y)));
            i++;
        }
    }
}
