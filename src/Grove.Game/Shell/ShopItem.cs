using System.Globalization;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One thing the shop sells: a look (fruit, bark, hand) or an island decoration. Stored under
/// "shop.<id>": absent when not bought, 1 when bought, 2 while in use. One look of a kind is in use.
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

    /// <summary>For a decoration: the scene object (by path) it shows on the islands.</summary>
    public string decoration = "";

    public UiText? label;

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

    private Color? labelColor;
    private int shownState = -1;
    private bool shownOutOfReach;

    /// <summary>Not yet bought and more than the player has: shown faded until the coins are there.</summary>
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
        if (!Alive(label)) return;
        // Runs every frame: the label is rebuilt only when what it says changes.
        var state = State;
        var outOfReach = OutOfReach;
        if (state == shownState && outOfReach == shownOutOfReach) return;
        (shownState, shownOutOfReach) = (state, outOfReach);
        labelColor ??= label!.color;
        var color = labelColor.Value;
        if (outOfReach) color.A *= 0.5f;
        label!.color = color;
        if (Used) label.SetText("{0}   In use", title);
        else if (Owned) label.SetText("{0}   Use", title);
        else label.SetText("{0}   {1} coins", title, price);
    }
}
