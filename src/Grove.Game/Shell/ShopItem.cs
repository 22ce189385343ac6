using System.Globalization;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One row of the shop: shows the catalog item the shop gives it with its painted preview, its
/// title, and the price with the coin icon until it is bought; then whether it is owned or in use.
/// Presses through to the shop; hidden while the page has nothing for it.
/// </summary>
public sealed class ShopItem : Component
{
    public UiText? label;

    /// <summary>The row's face, coloured by the item's state.</summary>
    public UiImage? face;

    /// <summary>The item's picture, painted for its kind and tinted in its colour.</summary>
    public UiImage? preview;

    public UiText? priceLabel;
    public UiImage? coinIcon;

    /// <summary>"Owned" or "In use" once bought, in place of the price.</summary>
    public UiText? stateLabel;

    public const int Bought = 1;
    public const int InUse = 2;

    /// <summary>The item shown, or null.</summary>
    public CatalogItem? Entry { get; private set; }

    /// <summary>What the item costs now.</summary>
    public int Price { get; private set; }

    private int shownState = -1;
    private bool shownOutOfReach;

    /// <summary>Not yet bought and more than the player has: shown on a quieter row until the coins are there.</summary>
    public bool OutOfReach => Entry != null && State < Bought && Alive(Runtime.Unique<GameManagement>()) && Runtime.Unique<GameManagement>()!.coins < Price;

    public int State => Entry == null ? 0 : Runtime.Store.GetInt(Entry.Key);
    public bool Owned => State >= Bought;
    public bool Used => State == InUse;

    public void Press() => Runtime.Unique<Shop>()?.Press(this);

    public void Show(CatalogItem? item, int price)
    {
        (Entry, Price) = (item, price);
        shownState = -1;
        SceneObject.SetActive(item != null);
        if (item != null && Alive(preview))
        {
            preview!.sprite = Sprite.Named(item.Preview);
            preview.color = item.color;
        }
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    public void Refresh()
    {
        var shop = Runtime.Unique<Shop>();
        if (!Alive(label) || !Alive(shop) || Entry == null) return;
        // Runs every frame: the row is rebuilt only when what it says changes.
        var state = State;
        var outOfReach = OutOfReach;
        if (state == shownState && outOfReach == shownOutOfReach) return;
        (shownState, shownOutOfReach) = (state, outOfReach);
        var owned = state >= Bought;
        var used = state == InUse;
        var look = shop!.RowLook(used, outOfReach);
        var (template, word) = shop.TitleParts(Entry);
        label!.SetText(template, word);
        label.color = look.Text;
        if (Alive(face)) face!.color = look.Row;
        if (Alive(priceLabel))
        {
            priceLabel!.text = Price.ToString(CultureInfo.InvariantCulture);
            priceLabel.color = look.Text;
            priceLabel.SceneObject.SetActive(!owned);
        }
        if (Alive(coinIcon)) coinIcon!.SceneObject.SetActive(!owned);
        if (!Alive(stateLabel)) return;
        stateLabel!.SceneObject.SetActive(owned);
        stateLabel.SetText(used ? shop.inUseText : shop.ownedText);
        stateLabel.color = used ? shop.inUseTextColor : look.Text;
    }
}
