/*
 * Repaints the shop's tab buttons, labels and icons whenever the shop announces a category. On
 * start it subscribes first and then paints the category already shown, so it works whichever of
 * the two components starts first.
 */
using R3;
using Vantrel.Data;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.UI;

/// <summary>Colours the shop's tabs so the one shown stands out, following the shop's category changes.</summary>
public sealed class ShopTabHighlight : Component
{
    public SkinShopUI? shop;
    public Color selectedColor = new(0.29f, 0.56f, 0.94f);
    public Color normalColor = new(0.82f, 0.85f, 0.93f);
    public Color selectedTextColor = Color.White;
    public Color normalTextColor = new(0.25f, 0.29f, 0.5f);

    protected override void OnStart()
    {
        if (!shop.IsAlive()) return;
        shop.CategoryChanged.Subscribe(this, static (c, h) => h.Paint(c)).AddTo(this);
        // The announcement isn't replayed to late subscribers, so a shop that started earlier is
        // read here; before it starts, the category is null and painting waits for the event.
        if (shop.ShownCategory is { } shown) Paint(shown);
    }

    private void Paint(CategorySO shown)
    {
        foreach (var tab in shop!.categories)
        {
            if (!tab.IsAlive() || !tab.button.IsAlive()) continue;
            var on = ReferenceEquals(tab.categorySO, shown);
            if (tab.button.GetComponent<Image>() is { } image) image.color = on ? selectedColor : normalColor;
            foreach (var label in tab.button.SceneObject.FindComponentsBelow<TextLabel>(includeInactive: true)) label.color = on ? selectedTextColor : normalTextColor;
            foreach (var icon in tab.button.SceneObject.FindComponentsBelow<Image>(includeInactive: true))
            {
                // Images with an empty sprite name keep their colour.
                if (icon.sprite.Length > 0) icon.color = on ? selectedTextColor : normalTextColor;
            }
        }
    }
}
