/*
 * Checks how purchases are charged, how the next skin is priced, and how a level's earnings reach
 * the balance. Started builds a rig with a given number of owned skins and a balance, and the
 * tests then raise the rig's variables and read the balance and price back.
 */
using Vantrel.Data;
using Vantrel.Engine.Hosting;

namespace Vantrel.Game.Tests.Managers;

public sealed class CurrencyManagerTests
{
    [Fact]
    public void A_paid_purchase_charges_the_price_then_prices_the_next_skin_from_the_owned_ones()
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host, owned: 2, balance: 500);
        Assert.Equal(200f, rig.coins.PlayerSkinCost);

        rig.itemPurchased.SetValueAndPublish(Item(3, category: 1));

        // The price from before the purchase is charged, 500 - 200 = 300; the third owned skin
        // then raises the next price by 50.
        Assert.Equal(300f, rig.currency.Value);
        Assert.Equal(3, rig.unlockedSkins.List.Count);
        Assert.Equal(250f, rig.coins.PlayerSkinCost);
    }

    [Fact]
    public void A_free_item_changes_neither_the_balance_nor_the_price()
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host, owned: 2, balance: 500);

        rig.itemPurchased.SetValueAndPublish(Item(0, category: 1));

        // The item with index 0 costs nothing and is still added to the owned skins, yet the price
        // stays at 200 with three owned.
        Assert.Equal(500f, rig.currency.Value);
        Assert.Equal(200f, rig.coins.PlayerSkinCost);
        Assert.Equal(3, rig.unlockedSkins.List.Count);
    }

    [Fact]
    public void A_level_earns_pickups_plus_finish_coins_times_the_multiplier_and_each_score_raise_credits_once()
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host, owned: 0, balance: 10);
        // A leftover amount that ResetScore has to clear, or the 99 would end up in the earnings
        // below.
        rig.playerScore.Value!.coins = 99;

        rig.coins.ResetScore();
        rig.collectedCurrency.SetValueAndPublish(3);
        rig.collectedCurrency.SetValueAndPublish(4);
        Assert.Equal(10f, rig.currency.Value);
        rig.coins.SetFinishCoins(10);
        rig.finishCoinsReceived.SetValueAndPublish(2);

        // (3 + 4 + 10) * 2 = 34 on top of the 10 held. Publishing the score again credits the same
        // 34, giving 78.
        Assert.Equal(44f, rig.currency.Value);
        Assert.Equal(2f, rig.playerScore.Value!.finishMults);

        rig.playerScore.Publish();
        Assert.Equal(78f, rig.currency.Value);
    }

    [Theory]
    [InlineData(150f, true)]
    [InlineData(149.5f, false)]
    public void CheckCanBuy_needs_the_balance_to_cover_the_cost(float balance, bool canBuy)
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host, owned: 0, balance: balance);

        Assert.Equal(canBuy, rig.coins.CheckCanBuy(150));
    }

    private static Rig Started(HeadlessHost host, int owned, float balance)
    {
        var rig = new Rig(host, levelCount: 1);
        rig.level.Init();
        rig.data.Init();
        for (var i = 0; i < owned; i++)
        {
            rig.unlockedSkins.List.Add(new SkinData(i + 1, 1));
        }

        // Set after data.Init, which pushes the loaded values and would overwrite it. coins.Init
        // comes last so that the first price counts the skins added above.
        rig.currency.Value = balance;
        rig.player.Init();
        rig.coins.Init();
        return rig;
    }

    internal static ItemSO Item(int index, int category) =>
        new() { Name = "skin " + index, index = index, category = new CategorySO { Name = "category " + category, index = category } };
}
