/*
 * Builds the grid once at start and then drives it from events: a tab click sets the selected
 * category, whose subscription shows that category's cells and rechecks the buy button. Clicking a
 * cell moves the selection within its category, while the buy button starts a chain of delayed
 * highlights that ends by unlocking and selecting a cell. Whether a cell is locked or selected is
 * read back from its images, so the cells' events have to run before any code that queries them.
 * Purchases and selections leave through the two published variables, and the shop listens to its
 * own purchase event to refresh its list of selected cells.
 */
using R3;
using Vantrel.Data;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Managers;
using Vantrel.Utility;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>
/// The skin shop: one cell per skin, shown a category at a time, a buy button priced by the currency manager, and a
/// roulette that lights random locked cells of the shown category before buying the last one lit. It reports through
/// <see cref="itemPurchased"/> and <see cref="itemSelected"/> and changes no saved data itself.
/// </summary>
public sealed class SkinShopUI : UIWindow
{
    private const string Prefix = "ShopUI| ";

    [NonSerialized]
    public Subject<CategorySO> CategoryChanged = new();
    public CurrencyManagerSO? currencyManagerSO;
    public SkinDataList? unlockedSkins;
    public SkinDataList? selectedSkins;
    public ItemSOVariable? itemPurchased;
    public ItemSOVariable? itemSelected;
    public FloatVariable? currency;
    public Button? buyButton;
    public TextLabel? priceText;
    public Transform? itemsWrapper;
    public SceneObject? itemPrefab;
    public ItemList? itemList;
    public List<Category> categories = new();
    public bool unlockFirstSkinOfCategory = true;
    public float highlightDelay = 0.3f;
    [NonSerialized]
    public List<Item> items = new();
    /// <summary>
    /// The cells whose selection frame is on, kept so that SelectItem can find the one to switch
    /// off. SelectItem edits it in place, and each itemPurchased event rebuilds it from the cells.
    /// </summary>
    [NonSerialized]
    public List<Item> selectedItems = new();
    [NonSerialized]
    public ReactiveProperty<Category?> selectedCategory = new();

    /// <summary>
    /// With no live currency manager both this and Balance are 0, so the test Price &lt;= Balance
    /// passes.
    /// </summary>
    private float Price => currencyManagerSO.IsAlive() ? currencyManagerSO.PlayerSkinCost : 0f;

    private float Balance => currencyManagerSO.IsAlive() && currencyManagerSO.gameCurrency.IsAlive() ? currencyManagerSO.gameCurrency.Value : 0f;

    /// <summary>Whether a roulette is running now.</summary>
    public bool IsRolling { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Only logs clashes and drops nothing. A clashing pair is logged twice, once from each
        // side.
        foreach (var x in categories)
        {
            if (!x.IsAlive() || !x.categorySO.IsAlive()) continue;
            var sameAsset = categories.FirstOrDefault(o => o != x && o.IsAlive() && ReferenceEquals(o.categorySO, x.categorySO));
            if (sameAsset != null)
            {
                World.Log.Error($"{Prefix}categories have same SO ({x.categorySO.Name}): {x.SceneObject.Name} & {sameAsset.SceneObject.Name}", this);
                // Two tabs sharing one asset share its index too, so going on would report the
                // same clash again.
                continue;
            }
            var sameIndex = categories.FirstOrDefault(o => o != x && o.IsAlive() && o.categorySO.IsAlive() && o.categorySO.index == x.categorySO.index);
            if (sameIndex != null)
                World.Log.Error($"{Prefix}categories have same index ({x.categorySO.index}) in SO: {x.SceneObject.Name} & {sameIndex.SceneObject.Name}", this);
        }
    }

    protected override void OnStart()
    {
        Hide();
        Watch.EveryValueChanged(this, static s => s.Price)
            .Subscribe(this, static (p, s) =>
            {
                s.SetBuyPrice(p);
                s.SetBuyInteractable(p <= s.Balance);
            }).AddTo(this);
        // A change of currency only triggers the check; the amount compared is the manager's
        // gameCurrency.
        Watch.EveryValueChanged(this, static s => s.currency.IsAlive() ? s.currency.Value : 0f)
            .Subscribe(this, static (_, s) => s.SetBuyInteractable(s.Price <= s.Balance))
            .AddTo(this);
        foreach (var tab in categories)
        {
            if (tab.IsAlive() && tab.button.IsAlive()) tab.button.onClick.AddListener(() => selectedCategory.Value = tab);
        }
        selectedCategory.Where(static c => c != null)
            .Subscribe(this, static (c, s) => s.ShowCategory(c!))
            .AddTo(this);
        if (buyButton.IsAlive()) buyButton.onClick.AddListener(StartRoulette);
        BuildGrid();
        SetBuyInteractable(CheckCanActivateBuyButton());
        // Waits for the first update, by which time the rest of this method, including the
        // purchase subscription below, is in place to hear what the grant publishes.
        Watch.EveryUpdate(World).Take(1).Subscribe(this, static (_, s) => s.GrantFirstSkins()).AddTo(this);
        // GrantFirstSkins switches frames on without going through SelectItem, so the list is read
        // again from the cells here.
        World.Broker.Receive<Variable>()
            .Where(this, static (v, s) => s.itemPurchased != null && ReferenceEquals(v, s.itemPurchased))
            .Subscribe(this, static (_, s) => s.selectedItems = s.items.Where(static i => i.IsSelected).ToList())
            .AddTo(this);
        selectedItems = items.Where(static i => i.IsSelected).ToList();
        // Set last because it runs ShowCategory at once, which needs the cells BuildGrid made.
        // With no categories the value stays null and the filter above drops it.
        selectedCategory.Value = categories.FirstOrDefault();
    }

    protected override void OnDestroyed()
    {
        selectedCategory.Dispose();
        CategoryChanged.Dispose();
    }

    public SkinShopUI SetBuyPrice(float price)
    {
        UIText.Set(priceText, UIText.Number(price));
        return this;
    }

    public SkinShopUI SetBuyInteractable(bool interactable)
    {
        if (buyButton.IsAlive()) buyButton.Interactable = interactable;
        return this;
    }

    /// <summary>The category shown now, or null before the shop starts.</summary>
    public CategorySO? ShownCategory => selectedCategory.Value?.categorySO;

    private void ShowCategory(Category tab)
    {
        foreach (var cell in items) cell.SceneObject.SetActive(false);
        foreach (var cell in items)
        {
            if (cell.ItemSO.IsAlive() && ReferenceEquals(cell.ItemSO.category, tab.categorySO)) cell.SceneObject.SetActive(true);
        }
        // Has to follow the switching above, since the check counts only cells that are active.
        SetBuyInteractable(CheckCanActivateBuyButton());
        if (tab.categorySO.IsAlive()) CategoryChanged.OnNext(tab.categorySO);
    }

    private void BuildGrid()
    {
        if (!itemList.IsAlive() || !itemPrefab.IsAlive()) return;
        foreach (var skin in itemList.List)
        {
            if (!skin.IsAlive()) continue;
            var cell = Instantiate(itemPrefab, itemsWrapper).GetComponent<Item>();
            if (cell == null)
            {
                World.Log.Error($"{Prefix}the item template has no Item", this);
                // Every cell comes from the same template, so the remaining skins would fail in
                // the same way.
                return;
            }
            // These calls fire the cell's events, which set the images that IsSelected and
            // IsLocked read later.
            cell.SetItemSO(skin)
                .SetSelected(Holds(selectedSkins, skin))
                .SetLocked(!Holds(unlockedSkins, skin));
            cell.unhighlighted.Invoke();
            if (cell.button.IsAlive()) cell.button.onClick.AddListener(() => SelectItem(cell));
            items.Add(cell);
        }
    }

    // Saved records are matched by skin index alone.
    private static bool Holds(SkinDataList? list, ItemSO skin) => list.IsAlive() && list.List.Any(r => r != null && r.skinIndex == skin.index);

    private void GrantFirstSkins()
    {
        // Runs only while no skin is unlocked. The count is tested once, before the loop, so a
        // record added in response to the first grant doesn't keep later categories from getting
        // theirs.
        if (!unlockFirstSkinOfCategory || !unlockedSkins.IsAlive() || unlockedSkins.List.Count > 0) return;
        foreach (var tab in categories)
        {
            if (!tab.IsAlive()) continue;
            // Cells stand in the order of itemList, so the first skin of a category is the
            // earliest one listed there.
            var first = items.FirstOrDefault(i => i.ItemSO.IsAlive() && ReferenceEquals(i.ItemSO.category, tab.categorySO));
            if (first == null) continue;
            first.unlocked.Invoke();
            first.selected.Invoke();
            itemPurchased?.SetValueAndPublish(first.ItemSO);
        }
    }

    private bool CheckCanActivateBuyButton() =>
        Price <= Balance && items.Any(static i => i.SceneObject.Active && i.IsLocked);

    private void SelectItem(Item cell)
    {
        var category = cell.ItemSO.IsAlive() ? cell.ItemSO.category : null;
        // Keeps one selected cell per category. Clicking the selected cell again finds itself
        // here, is switched off and on, and ends up selected and listed once.
        var previous = selectedItems.FirstOrDefault(i => i.ItemSO.IsAlive() && ReferenceEquals(i.ItemSO.category, category));
        if (previous != null)
        {
            selectedItems.Remove(previous);
            previous.unselected.Invoke();
        }
        cell.selected.Invoke();
        selectedItems.Add(cell);
        itemSelected?.SetValueAndPublish(cell.ItemSO);
    }

    private List<Item> LockedOfShownCategory()
    {
        var shown = ShownCategory;
        return items.Where(i => i.ItemSO.IsAlive() && ReferenceEquals(i.ItemSO.category, shown) && i.IsLocked).ToList();
    }

    private void StartRoulette()
    {
        SetBuyInteractable(false);
        var bag = LockedOfShownCategory();
        if (bag.Count == 0) return;
        var current = Pick(bag);
        current.highlighted.Invoke();
        // Counted after the first pick has left the bag: 3 locked cells leave 2, giving 4 steps
        // and so 4 waits of highlightDelay. A single locked cell gives 0 steps, yet LightNext
        // still lights it and waits once before finishing.
        var steps = 2 * bag.Count;
        IsRolling = true;
        LightNext(bag, current, steps);
    }

    private void LightNext(List<Item> bag, Item current, int steps)
    {
        // Picks leave the bag, so no cell is lit twice until it runs empty and is refilled with
        // the locked cells.
        if (bag.Count == 0) bag = LockedOfShownCategory();
        current.unhighlighted.Invoke();
        current = Pick(bag);
        current.highlighted.Invoke();
        // The callback keeps this call's bag, cell and step count. Tying the wait to this
        // component ends the chain if the shop is destroyed midway.
        Get.Delay(World, highlightDelay).Subscribe(_ =>
        {
            steps--;
            if (steps > 0) LightNext(bag, current, steps);
            else FinishRoulette(current);
        }).AddTo(this);
    }

    private static Item Pick(List<Item> bag)
    {
        var cell = bag.GetRandomItem(out var index)!;
        bag.RemoveAt(index);
        return cell;
    }

    private void FinishRoulette(Item current)
    {
        IsRolling = false;
        current.unhighlighted.Invoke();
        current.unlocked.Invoke();
        // Selected before the purchase is published, because that event rebuilds selectedItems
        // from the frames showing at that moment.
        SelectItem(current);
        itemPurchased?.SetValueAndPublish(current.ItemSO);
        // Checked after the unlock and the publishing, so the won cell no longer counts as locked.
        SetBuyInteractable(CheckCanActivateBuyButton());
    }
}
