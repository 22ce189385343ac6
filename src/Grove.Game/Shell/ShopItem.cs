using System.Globalization;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One thing the shop sells: a look (fruit, bark, hand) or an island decoration. Stored under
/// "shop.<id>": absent when not bought, 1 when bought, 2 while in use. One look of a kind is in use.
/// Its row shows a painted preview, the title, and the price with the coin icon until it is
/// bought; then whether it is owned or in use.
/// </summary>
public sealed class ShopItem : Component
{
    public string id = "";
    [PlayerText] public string title = "";
    public int price;

    /// <summary>"fruit", "bark", "hand" or "decoration".</summary>
    public string kind = "";

    /// <summary>The look's colour (fruit, bark, hand).</summary>
    public Color color = Color.White;

    /// <summary>For a fruit look: how strongly the sun glints on it (0 keeps the fruit's own shine).</summary>
    public float shine;

    /// <summary>For a decoration: the scene object (by path) it shows on the islands.</summary>
    public string decoration = "";

    public UiText? label;

    /// <summary>The row's face, coloured by the item's state.</summary>
    public UiImage? face;

    public UiText? priceLabel;
    public UiImage? coinIcon;

    /// <summary>"Owned" or "In use" once bought, in place of the price.</summary>
    public UiText? stateLabel;

    public const int Bought = 1;
    public const int InUse = 2;

    // Read every frame through Used (the hand's colour); made once per id rather than each time.
    private string key = "";
    private string? keyOf;
    public string Key
    {
        get
        {
            if (!ReferenceEquals(keyOf, id)) (key, keyOf) = ("shop." + id, id);
            return key;
        }
    }

    private int shownState = -1;
    private bool shownOutOfReach;

    /// <summary>Not yet bought and more than the player has: shown on a quieter row until the coins are there.</summary>
    public bool OutOfReach => !Owned && Alive(Runtime.Unique<GameManagement>()) && Runtime.Unique<GameManagement>()!.coins < price;

    public int State => Runtime.Store.GetInt(Key);
    public bool Owned => State >= Bought;
    public bool Used => State == InUse;

    public void Press() => Runtime.Unique<Shop>()?.Press(this);

    // The first thing made with a look (a branch's bark, a fruit) asks for the key: it is made with the item.
    protected override void OnCreate() => _ = Key;

    protected override void OnUpdate() => Refresh();

    public void Refresh()
    {
        var shop = Runtime.Unique<Shop>();
        if (!Alive(label) || !Alive(shop)) return;
        // Runs every frame: the row is rebuilt only when what it says changes.
        var state = State;
        var outOfReach = OutOfReach;
        if (state == shownState && outOfReach == shownOutOfReach) return;
        (shownState, shownOutOfReach) = (state, outOfReach);
        var look = shop!.RowLook(Used, outOfReach);
        label!.SetText(title);
        label.color = look.Text;
        if (Alive(face)) face!.color = look.Row;
        if (Alive(priceLabel))
        {
            priceLabel!.text = price.ToString(CultureInfo.InvariantCulture);
            priceLabel.color = look.Text;
            priceLabel.SceneObject.SetActive(!Owned);
        }
        if (Alive(coinIcon)) coinIcon!.SceneObject.SetActive(!Owned);
        if (!Alive(stateLabel)) return;
        stateLabel!.SceneObject.SetActive(Owned);
        stateLabel.SetText(Used ? shop.inUseText : shop.ownedText);
        stateLabel.color = Used ? shop.inUseTextColor : look.Text;
    }
}
