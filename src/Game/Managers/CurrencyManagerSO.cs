using R3;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// The coin balance, the level's earnings and the price of the next skin. Pickups add to the score,
/// the finish multiplier raises the score, and a raised score credits its total to the balance.
/// </summary>
public sealed class CurrencyManagerSO : ManagerSOReceiver
{
    public FloatVariable? gameCurrency;
    public ItemSOVariable? itemPurchased;
    public PlayerScoreVariable? playerScore;
    public FloatVariable? finishCoinsReceived;
    public FloatVariable? collectedCurrency;
    public FloatVariable? skinCostStart;
    public FloatVariable? skinCostIncrease;
    public SkinDataList? unlockedSkins;

    /// <summary>The level in play, whose <see cref="Level"/> says what its win pays.</summary>
    public GameObjectVariable? currentLevel;

    /// <summary>The price of the next skin; recomputed from the owned skins at start and after each paid purchase.</summary>
    public float PlayerSkinCost { get; private set; }

    public override void Init()
    {
        base.Init();
        PriceNextSkin();
        var messages = World.RequireCurrent().Broker.Receive<Variable>();
        messages.Of(playerScore).Subscribe(this, static (_, m) => m.Credit());
        messages.Of(finishCoinsReceived).Subscribe(this, static (_, m) => m.ApplyMultiplier());
        messages.Of(collectedCurrency).Subscribe(this, static (_, m) => m.Pickup());
        messages.Of(itemPurchased).Subscribe(this, static (_, m) => m.Purchase());
    }

    public bool CheckCanBuy(float cost) => cost <= (float)gameCurrency;

    public void SetFinishCoins(int num)
    {
        if (Score is { } score)
        {
            score.finishCoins = num;
        }
    }

    /// <summary>
    /// Pays the win of the level in play: its finish coins, then its multiplier, published so the score is credited.
    /// Without a level in play the win pays nothing extra (×1).
    /// </summary>
    public void PayFinish()
    {
        var level = currentLevel.IsAlive() && currentLevel.Value.IsAlive() ? currentLevel.Value.GetComponent<Level>() : null;
        SetFinishCoins(level?.finishCoins ?? 0);
        finishCoinsReceived?.SetValueAndPublish(level?.finishMultiplier ?? 1f);
    }

    public void ResetScore() => Score?.Reset();

    private PlayerScore? Score => playerScore.IsAlive() ? playerScore.Value : null;

    private void Credit()
    {
        if (Score is { } score && gameCurrency.IsAlive())
        {
            gameCurrency.Value += score.Total;
        }
    }

    private void ApplyMultiplier()
    {
        if (Score is { } score)
        {
            score.finishMults = finishCoinsReceived!.Value;
            playerScore!.Publish();
        }
    }

    private void Pickup()
    {
        if (Score is { } score)
        {
            score.coins += collectedCurrency!.Value;
        }
    }

    private void Purchase()
    {
        var item = itemPurchased!.Value;
        if (!item.IsAlive() || item.index == 0)
        {
            return;
        }

        if (gameCurrency.IsAlive())
        {
            gameCurrency.Value -= PlayerSkinCost;
        }

        PriceNextSkin();
    }

    private void PriceNextSkin() =>
        PlayerSkinCost = (float)skinCostStart + ((float)skinCostIncrease * (unlockedSkins.IsAlive() ? unlockedSkins.List.Count : 0));
}
