using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One thing the shop can sell. Stored under "shop.&lt;id&gt;": absent when not owned, 1 when owned,
/// 2 while in use. It is on sale from the level <see cref="unlockLevel"/> on.
/// </summary>
[Serializable]
public sealed class CatalogItem
{
    public string id = "";

    /// <summary>Its own name; an item without one is named by its shade and kind ("Rose" and fruit: "Rose fruit").</summary>
    [PlayerText] public string title = "";

    /// <summary>The colour's name, for an item named by its kind.</summary>
    [PlayerText] public string shade = "";

    /// <summary>"fruit", "bark", "leaf", "hand", "pouch" or "decoration".</summary>
    public string kind = "";

    /// <summary>The look's colour; for a decoration, the colour it is painted in.</summary>
    public Color color = Color.White;

    /// <summary>For a fruit look: how strongly the sun glints on it (0 keeps the fruit's own shine).</summary>
    public float shine;

    /// <summary>The price before the rise for what the player already owns.</summary>
    public int price;

    /// <summary>The first level at which the item is on sale.</summary>
    public int unlockLevel = 1;

    /// <summary>For a decoration placed by hand in the scene: its object path.</summary>
    public string decoration = "";

    /// <summary>For a decoration the game paints: its shape ("fence", "stones", ...).</summary>
    public string shape = "";

    /// <summary>The sprite of its row's picture; empty takes its kind's (or its shape's).</summary>
    public string picture = "";

    /// <summary>For a seed pouch: how much faster the tree grows (0.25 is a quarter faster).</summary>
    public float growth;

    private string? key;

    public string Key => key ??= "shop." + id;

    /// <summary>The sprite its row shows.</summary>
    public string Preview => picture.Length > 0 ? picture : kind switch
    {
        "decoration" => shape,
        "hand" => "hand_open",
        _ => kind,
    };
}
