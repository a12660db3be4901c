using Vantrel.Data;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.UI;

/// <summary>
/// One cell of the shop's grid. Its look changes only through its designer events, which the template wires to switch
/// the lock, selection and highlight images; the state queries read those images' active flags.
/// </summary>
public sealed class Item : Component
{
    public Image? icon;
    public Image? lockImage;
    public Image? selectedFrame;
    public Image? highlightFrame;
    public Button? button;
    public DesignerEvent locked = new();
    public DesignerEvent unlocked = new();
    public DesignerEvent selected = new();
    public DesignerEvent unselected = new();
    public DesignerEvent highlighted = new();
    public DesignerEvent unhighlighted = new();

    [Serialized]
    private ItemSO? itemSO;

    public ItemSO? ItemSO
    {
        get => itemSO;
        private set => itemSO = value;
    }

    public Button? Button => button;

    public bool IsLocked => Shows(lockImage);

    public bool IsSelected => Shows(selectedFrame);

    public bool IsHighlighted => Shows(highlightFrame);

    public Item SetItemSO(ItemSO itemSO)
    {
        ItemSO = itemSO;
        if (icon.IsAlive() && itemSO.IsAlive()) icon.sprite = itemSO.icon;
        return this;
    }

    public Item SetLocked(bool isLocked)
    {
        (isLocked ? locked : unlocked).Invoke();
        return this;
    }

    public Item SetSelected(bool isSelected)
    {
        (isSelected ? selected : unselected).Invoke();
        return this;
    }

    public Item SetHighlighted(bool isHighlighted)
    {
        (isHighlighted ? highlighted : unhighlighted).Invoke();
        return this;
    }

    private static bool Shows(Image? image) => image.IsAlive() && image.SceneObject.Active;
}
