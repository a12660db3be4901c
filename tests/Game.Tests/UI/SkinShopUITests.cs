/*
 * Exercises the skin shop through its buttons, cells and variables, using the shop that
 * ShopFixture builds. Most tests step one frame first, because the fixture returns before the
 * first skins are granted. Results are read from cell states, the buy button, the recorded raises
 * and, for clashing tabs, the captured log. Purchases play out over time, so those tests advance
 * the host by seconds.
 */
using R3;
using Vantrel.Data;
using Vantrel.Engine.Diagnostics;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.UI;

public sealed class SkinShopUITests
{
    /// <summary>
    /// Writes each cell as three characters: L or u for locked or unlocked, S if selected, H if
    /// highlighted. For example "uS- L--" is an unlocked, selected cell followed by a locked one.
    /// </summary>
    private static string Looks(IEnumerable<Item> cells) =>
        string.Join(' ', cells.Select(c => (c.IsLocked ? "L" : "u") + (c.IsSelected ? "S" : "-") + (c.IsHighlighted ? "H" : "-")));

    [Fact]
    public void A_new_player_is_granted_each_categorys_first_skin_one_frame_after_start()
    {
        var f = ShopFixture.Create([3, 2]);
        using var _ = f.Host;
        Assert.Equal("L-- L-- L--", Looks(f.Cells(0)));
        Assert.True(f.Shop.items[0].IsLocked);

        f.Host.StepFrames(1);

        Assert.Equal("uS- L-- L--", Looks(f.Cells(0)));
        Assert.Equal("uS- L--", Looks(f.Cells(1)));
        // One raise is expected for each category. The variable then holds the second category's
        // skin, since that was granted last.
        var purchases = f.Raised.Where(v => v == f.Shop.itemPurchased).Count();
        Assert.Equal(2, purchases);
        Assert.Equal(f.Cells(1)[0].ItemSO, f.Shop.itemPurchased!.Value);
        // The grant marks cells as selected without putting a value in itemSelected, which is left
        // to the player's own choices.
        Assert.Null(f.Shop.itemSelected!.Value);
    }

    [Fact]
    public void Without_the_grant_every_cell_stays_locked_and_nothing_is_raised()
    {
        var f = ShopFixture.Create([3, 2], grant: false);
        using var _ = f.Host;
        f.Host.StepFrames(3);
        Assert.All(f.Shop.items, c => Assert.True(c.IsLocked));
        Assert.Empty(f.Raised);
    }

    [Theory]
    [InlineData(5, 6)] // four locked cells: 2 x 3 lit
    [InlineData(2, 1)] // one locked cell: lit once
    public void Buying_lights_locked_cells_in_turn_then_unlocks_selects_and_reports_the_last(int skins, int lit)
    {
        var f = ShopFixture.Create([skins], price: 100, balance: 500);
        using var _ = f.Host;
        // Lets the grant happen before the listeners are attached, so that only the purchase is
        // recorded. It also leaves one skin fewer to buy: five skins leave four locked.
        f.Host.StepFrames(1);
        var lights = new List<Item>();
        foreach (var cell in f.Shop.items) cell.highlighted.AddListener(() => lights.Add(cell));
        var order = new List<string>();
        f.Shop.itemSelected!.Changed.Subscribe(_ => order.Add("selected"));
        f.Shop.itemPurchased!.Changed.Subscribe(_ => order.Add("purchased"));
        Assert.True(f.Shop.buyButton!.Interactable);

        f.Shop.buyButton.Click();
        Assert.False(f.Shop.buyButton.Interactable);
        Assert.Equal(2, lights.Count); // the first pick, replaced at once
        // Each lit cell lasts 0.3 seconds. With 6 to light, this stops at 1.6 seconds, inside the
        // last turn, and the next 0.3 passes the end at 1.8. With 1 it stops at 0.1 and ends past
        // 0.3.
        f.Host.StepFor(0.3f * (lit - 1) + 0.1f);
        Assert.True(f.Shop.IsRolling);
        f.Host.StepFor(0.3f);

        Assert.False(f.Shop.IsRolling);
        // The first pick is lit and replaced within the click, so the list holds one entry more
        // than the number of timed turns.
        Assert.Equal(lit, lights.Count - 1);
        // The cell lit last is the one bought, which ties the outcome to what the player saw.
        var bought = lights[^1];
        Assert.False(bought.IsLocked);
        Assert.True(bought.IsSelected);
        Assert.False(bought.IsHighlighted);
        Assert.Equal(bought.ItemSO, f.Shop.itemPurchased.Value);
        Assert.Equal(new[] { "selected", "purchased" }, order);
        // The first skin was selected by the grant, so a count of one shows that it lost its
        // selection to the new skin.
        Assert.Equal(1, f.Cells(0).Count(c => c.IsSelected));
        // The balance was never charged here (the manager's own purchase rule runs on itemPurchased), so buy stays on
        // while locked cells remain.
        Assert.Equal(skins > 2, f.Shop.buyButton.Interactable);
    }

    [Fact]
    public void Switching_tabs_shows_only_that_category_and_buy_needs_a_locked_cell_there()
    {
        var f = ShopFixture.Create([3, 1], price: 10, balance: 100);
        using var _ = f.Host;
        f.Host.StepFrames(1);
        Assert.True(f.Shop.buyButton!.Interactable);
        var changes = new List<CategorySO>();
        // Subscribed after the shop has started, so only the change caused by the click is
        // collected.
        f.Shop.CategoryChanged.Subscribe(changes.Add);

        f.Shop.categories[1].button!.Click();

        Assert.All(f.Cells(0), c => Assert.False(c.SceneObject.Active));
        Assert.All(f.Cells(1), c => Assert.True(c.SceneObject.Active));
        // The balance of 100 covers the price of 10, but this category's single skin was already
        // granted, so no locked cell is left to buy.
        Assert.False(f.Shop.buyButton.Interactable);
        Assert.Equal(new[] { f.Categories[1] }, changes);
    }

    [Fact]
    public void Pressing_a_cell_swaps_the_selection_of_its_own_category_only()
    {
        // Skins 0 and 1 of the first category are saved as unlocked, which gives the test an
        // unselected cell that can be pressed.
        var f = ShopFixture.Create([3, 2], unlocked: [new SkinData(0, 0), new SkinData(1, 0)], selected: [new SkinData(0, 0)]);
        using var _ = f.Host;
        f.Host.StepFrames(1);
        // Index 0 is shared by both categories' first skins, so the saved (0, 0) marks both.
        Assert.Equal("uS- u-- L--", Looks(f.Cells(0)));
        Assert.Equal("uS- L--", Looks(f.Cells(1)));

        f.Cells(0)[1].button!.Click();

        Assert.Equal("u-- uS- L--", Looks(f.Cells(0)));
        Assert.Equal("uS- L--", Looks(f.Cells(1)));
        Assert.Equal(f.Cells(0)[1].ItemSO, f.Shop.itemSelected!.Value);
        Assert.Contains(f.Shop.itemSelected, f.Raised);
    }

    [Fact]
    public void The_balance_watch_turns_buy_on_at_the_price_without_looking_at_locks()
    {
        // The only skin is granted, so nothing stays locked. The balance starts one short of the
        // price, and reaching it exactly is enough to turn buy on.
        var f = ShopFixture.Create([1], price: 150, balance: 149);
        using var _ = f.Host;
        f.Host.StepFrames(2);
        Assert.False(f.Shop.buyButton!.Interactable);
        Assert.Equal("150", f.Shop.priceText!.Text);

        f.Shop.currency!.Value = 150;
        f.Host.StepFrames(1);

        Assert.True(f.Shop.buyButton.Interactable);
    }

    [Fact]
    public void Tabs_sharing_a_category_asset_are_reported_from_each_side()
    {
        var f = ShopFixture.Create([1, 1], sharedAsset: true);
        using var _ = f.Host;
        // The errors are logged while Create runs, so no step is needed here. Order matters in the
        // comparison: Tab0 reports first, then Tab1.
        var errors = f.Host.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

        Assert.Equal(new[]
        {
            "ShopUI| categories have same SO (category0): Tab0 & Tab1",
            "ShopUI| categories have same SO (category0): Tab1 & Tab0",
        }, errors);
    }

    [Fact]
    public void Buying_with_nothing_locked_in_the_category_only_turns_buy_off()
    {
        var f = ShopFixture.Create([1], price: 0, balance: 10);
        using var _ = f.Host;
        f.Host.StepFrames(1);
        // Forced on so that the click reaches the shop whatever state the button was left in.
        f.Shop.buyButton!.Interactable = true;
        // Counted after the grant, whose own raise must not be mistaken for a purchase.
        var before = f.Raised.Count;

        f.Shop.buyButton.Click();
        // One second is well past the 0.3 that a single-cell purchase takes, so a late raise would
        // be noticed too.
        f.Host.StepFor(1f);

        Assert.False(f.Shop.buyButton.Interactable);
        Assert.Equal(before, f.Raised.Count);
    }
}
