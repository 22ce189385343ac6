using System.Globalization;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One row of the shop: shows the catalog item the shop gives it, with its price or whether it is
/// owned or in use, and presses through to the shop. Hidden while the page has nothing for it.
/// </summary>
public sealed class ShopItem : Component
{
    public UiText? label;

    public const int Bought = 1;
    public const int InUse = 2;

    /// <summary>The item shown, or null.</summary>
    public CatalogItem? Entry { get; private set; }

    /// <summary>What the item costs now.</summary>
    public int Price { get; private set; }

    Color? labelColor;
    int shownState = -1;
    bool shownOutOfReach;
    string shownTitle = "";

    /// <summary>Not yet bought and more than the player has: shown faded until the coins are there.</summary>
    public bool OutOfReach => Entry != null && State < Bought && Alive(GameManagement.instance) && GameManagement.instance!.coins < Price;

    public int State => Entry == null ? 0 : Runtime.Store.GetInt(Entry.Key);

    public void Press() => Shop.instance?.Press(this);

    public void Show(CatalogItem? item, int price)
    {
        (Entry, Price) = (item, price);
        shownState = -1;
        SceneObject.SetActive(item != null);
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    public void Refresh()
    {
        if (!Alive(label) || Entry == null) return;
        // Runs every frame: the label is rebuilt only when what it says changes.
        var state = State;
        var outOfReach = OutOfReach;
        if (state == shownState && outOfReach == shownOutOfReach && ReferenceEquals(shownTitle, Entry.title)) return;
        (shownState, shownOutOfReach, shownTitle) = (state, outOfReach, Entry.title);
        labelColor ??= label!.color;
        var color = labelColor.Value;
        if (outOfReach) color.A *= 0.5f;
        label!.color = color;
        label.text = Entry.title + "   " + (state == InUse ? "In use" : state >= Bought ? "Use" : Price.ToString(CultureInfo.InvariantCulture) + " coins");
    }
}
