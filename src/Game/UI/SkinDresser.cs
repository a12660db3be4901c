using System.Globalization;
using R3;
using Vantrel.Data;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Managers;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>
/// Dresses the player's leader in the selected skins: for each selected record it finds the item of that skin and
/// category, reads the <see cref="SkinLook"/> on the item's model, and paints the leader's figure with it. It dresses
/// each newly announced player and again after every selection or purchase.
/// </summary>
public sealed class SkinDresser : Component
{
    public PlayerManagerSO? playerManager;
    public SkinDataList? selectedSkins;
    public ItemList? itemList;
    public ItemSOVariable? itemSelected;
    public ItemSOVariable? itemPurchased;
    /// <summary>The figure id the leader is drawn with.</summary>
    public string figure = "leader";
    /// <summary>The body colour when no selected skin sets one.</summary>
    public Color defaultBody = new(0.3f, 0.55f, 0.98f);
    /// <summary>The accessory when no selected skin sets one.</summary>
    public string defaultAccessory = "crown";
    public Color defaultAccessoryColor = new(1f, 0.8f, 0.25f);

    /// <summary>The figure id last applied, with its accessory ("leader:tophat:RRGGBB").</summary>
    public string Worn { get; private set; } = "";

    protected override void OnStart()
    {
        Watch.EveryValueChanged(this, static d => d.playerManager.IsAlive() && d.playerManager.player.IsAlive() ? d.playerManager.player : null)
            .Subscribe(this, static (p, d) => d.Dress(p))
            .AddTo(this);
        World.Broker.Receive<Variable>()
            .Where(this, static (v, d) => (d.itemSelected != null && ReferenceEquals(v, d.itemSelected)) || (d.itemPurchased != null && ReferenceEquals(v, d.itemPurchased)))
            .Subscribe(this, static (_, d) => d.Dress(d.playerManager.IsAlive() ? d.playerManager.player : null))
            .AddTo(this);
    }

    /// <summary>The look the selected skins make: body colour, accessory and its colour.</summary>
    public (Color Body, string Accessory, Color AccessoryColor) Look()
    {
        var look = (Body: defaultBody, Accessory: defaultAccessory, AccessoryColor: defaultAccessoryColor);
        if (!selectedSkins.IsAlive() || !itemList.IsAlive()) return look;
        foreach (var record in selectedSkins.List)
        {
            if (record == null) continue;
            var item = itemList.List.FirstOrDefault(i => i.IsAlive() && i.index == record.skinIndex && i.category.IsAlive() && i.category.index == record.categoryIndex);
            if (item?.model?.GetComponent<SkinLook>() is not { } skin) continue;
            if (skin.setsBody) look.Body = skin.bodyColor;
            if (skin.setsAccessory)
            {
                look.Accessory = skin.accessory;
                look.AccessoryColor = skin.accessoryColor;
            }
        }
        return look;
    }

    private void Dress(Player? player)
    {
        if (!player.IsAlive()) return;
        var renderer = player.SceneObject.FindComponentsBelow<MeshRenderer>(includeInactive: true)
            .FirstOrDefault(static r => r.Mesh == MeshShape.Figure);
        if (renderer == null) return;
        var (body, accessory, color) = Look();
        Worn = accessory.Length > 0 ? string.Create(CultureInfo.InvariantCulture, $"{figure}:{accessory}:{Hex(color)}") : figure;
        renderer.Figure = Worn;
        if (renderer.Material is { } material) material.Color = body;
    }

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"{(int)float.Round(c.r * 255):X2}{(int)float.Round(c.g * 255):X2}{(int)float.Round(c.b * 255):X2}");
}
