/*
 * Builds a complete skin shop for tests: host, currency manager, categories, items, cell template
 * and window, all sharing the same variable and list instances. Create wires everything while the
 * window is switched off, steps one frame so that the grid is built, then shows the shop. It
 * returns before the first skins are granted, so a test that needs them steps one more frame. The
 * caller owns the host and must dispose it.
 */
using Vantrel.Data;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Game.Tests.Variables;
using Vantrel.Managers;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.UI;

/// <summary>
/// A shop built in code, started and shown: categories of skins, a cell template wired as the content's is, and a priced
/// manager. The grant of first skins comes one frame later.
/// </summary>
internal sealed class ShopFixture
{
    public required HeadlessHost Host { get; init; }
    public required SkinShopUI Shop { get; init; }
    public required List<CategorySO> Categories { get; init; }
    /// <summary>
    /// Collects variables raised in the world, including those raised while the shop starts,
    /// because the recording begins before the shop is created.
    /// </summary>
    public required List<Variable> Raised { get; init; }

    /// <summary>
    /// Filters by category asset and keeps the shop's own cell order. When tabs share one asset,
    /// either index returns the cells of both.
    /// </summary>
    public List<Item> Cells(int category) => Shop.items.Where(i => i.ItemSO!.category == Categories[category]).ToList();

    /// <param name="skins">Skins per category; skin indices run on across categories, each category's first being 0.</param>
    public static ShopFixture Create(int[] skins, float price = 100, float balance = 0, bool grant = true, bool sharedAsset = false,
        IEnumerable<SkinData>? unlocked = null, IEnumerable<SkinData>? selected = null)
    {
        // At 0.05 seconds a frame, a wait of 0.3 seconds in a test spans about six frames.
        var host = HeadlessHost.Create(frameDelta: 0.05f);
        // Tests read error lines that are written while the shop starts, so capture is switched on
        // before anything is built.
        host.World.Log.Capture = true;
        var coins = Probe.Float(balance, name: "coins");
        var unlockedSkins = new SkinDataList { Name = "unlocked" };
        unlockedSkins.List.AddRange(unlocked ?? []);
        var selectedSkins = new SkinDataList { Name = "selected" };
        selectedSkins.List.AddRange(selected ?? []);
        var manager = new CurrencyManagerSO
        {
            Name = "currencyManager", gameCurrency = coins, unlockedSkins = unlockedSkins,
            skinCostStart = Probe.Float(price), skinCostIncrease = Probe.Float(0),
        };
        manager.Init();
        var categories = new List<CategorySO>();
        var list = new ItemList { Name = "items" };
        // Runs on across categories and skips each first skin. For skins [3, 2] the indices are 0,
        // 1, 2 and then 0, 3.
        var next = 1;
        for (var c = 0; c < skins.Length; c++)
        {
            // With sharedAsset, each later entry is the very same object as the first, which is
            // how two tabs come to hold one asset.
            var category = sharedAsset && c > 0 ? categories[0] : new CategorySO { Name = $"category{c}", index = c };
            categories.Add(category);
            for (var s = 0; s < skins[c]; s++)
                list.List.Add(new ItemSO { Name = $"skin{c}-{s}", index = s == 0 ? 0 : next++, category = category, icon = $"icon{c}-{s}" });
        }
        var raised = Probe.Raised(host.World);
        var template = CellTemplate(host);
        // The shop gets the same coins and skin lists as the manager, so a change made through one
        // is seen by the other.
        var shop = Windows.Add<SkinShopUI>(host, (shop, content) =>
        {
            shop.currencyManagerSO = manager;
            shop.currency = coins;
            shop.unlockedSkins = unlockedSkins;
            shop.selectedSkins = selectedSkins;
            shop.itemPurchased = new ItemSOVariable { Name = "itemPurchased" };
            shop.itemSelected = new ItemSOVariable { Name = "itemSelected" };
            shop.buyButton = Windows.Child(content, "Buy").AddComponent<Button>();
            shop.priceText = Windows.Label(content, "Price");
            shop.itemsWrapper = Windows.Child(content, "Grid").Transform;
            shop.itemPrefab = template;
            shop.itemList = list;
            shop.unlockFirstSkinOfCategory = grant;
            for (var c = 0; c < categories.Count; c++)
            {
                var tab = Windows.Child(content, $"Tab{c}").AddComponent<Category>();
                tab.categorySO = categories[c];
                // The button sits on the tab's own object, so a test switches category by clicking
                // that tab's button.
                tab.button = tab.SceneObject.AddComponent<Button>();
                shop.categories.Add(tab);
            }
        });
        // The shop starts hidden and builds its grid as it starts; it is shown as the menu's skins button would.
        host.StepFrames(1);
        shop.Show();
        return new ShopFixture { Host = host, Shop = shop, Categories = categories, Raised = raised };
    }

    // Held under a switched-off object, as a loaded template is kept out of play.
    private static SceneObject CellTemplate(HeadlessHost host)
    {
        var holder = host.World.CreateObject("Templates");
        holder.SetActive(false);
        var root = host.World.CreateObject("Cell", holder);
        var cell = root.AddComponent<Item>();
        Image Part(string name)
        {
            var obj = host.World.CreateObject(name, root);
            return obj.AddComponent<Image>();
        }
        cell.icon = Part("Icon");
        cell.lockImage = Part("Lock");
        cell.selectedFrame = Part("Selected");
        cell.highlightFrame = Part("Highlight");
        cell.button = root.AddComponent<Button>();
        // The calls name their method by string, so the compiler does not catch a rename of
        // SetActive. Each pair of events switches one image on and off: lock, selection frame and
        // highlight frame.
        cell.locked.AddCall(cell.lockImage.SceneObject, "SetActive", true);
        cell.unlocked.AddCall(cell.lockImage.SceneObject, "SetActive", false);
        cell.selected.AddCall(cell.selectedFrame.SceneObject, "SetActive", true);
        cell.unselected.AddCall(cell.selectedFrame.SceneObject, "SetActive", false);
        cell.highlighted.AddCall(cell.highlightFrame.SceneObject, "SetActive", true);
        cell.unhighlighted.AddCall(cell.highlightFrame.SceneObject, "SetActive", false);
        return root;
    }

    public void Dispose() => Host.Dispose();
}
