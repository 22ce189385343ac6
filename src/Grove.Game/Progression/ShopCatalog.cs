using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Everything the shop can sell, and its two rules: an item is on sale from its unlock level on, and
/// its price rises by <see cref="risePerOwned"/> coins for every item the player already owns, so
/// the next thing to buy keeps pace with what the levels pay.
/// </summary>
public sealed class ShopCatalog : Component, IContentCheck
{
    [Required] public CatalogItem[] items = [];
    [ValueRange(0, 10_000)] public int risePerOwned;

    /// <summary>How an item without a name of its own is named, by its kind or its painted shape: "{0} fruit".</summary>
    public ShopTitle[] titles = [];

    public static readonly string[] Kinds = ["fruit", "bark", "leaf", "hand", "pouch", "decoration"];

    public string? ContentProblem()
    {
        var ids = new HashSet<string>();
        foreach (var item in items)
        {
            if (item.id.Length == 0) return "ShopCatalog has an item without an id.";
            if (!ids.Add(item.id)) return $"ShopCatalog names the item '{item.id}' twice.";
            if (Array.IndexOf(Kinds, item.kind) < 0) return $"ShopCatalog item '{item.id}' has the kind '{item.kind}'; it must be one of {string.Join(", ", Kinds)}.";
            if (item.title.Length == 0 && (item.shade.Length == 0 || TitleOf(item) == null))
                return $"ShopCatalog item '{item.id}' has no title, and no shade with a title for its {(item.kind == "decoration" ? "shape" : "kind")} '{TitleKey(item)}' in titles.";
            if (item.price < 1) return $"ShopCatalog item '{item.id}' has the price {item.price}; it must be at least 1.";
            if (item.unlockLevel < 1) return $"ShopCatalog item '{item.id}' unlocks at level {item.unlockLevel}; levels start at 1.";
            if (item.kind == "decoration" && item.decoration.Length == 0 && !DecorationPainter.Knows(item.shape))
                return $"ShopCatalog decoration '{item.id}' has the shape '{item.shape}'; it must be one of {string.Join(", ", DecorationPainter.Shapes)}, or name a scene object.";
            if (item.kind == "decoration" && item.decoration.Length > 0 && item.picture.Length == 0)
                return $"ShopCatalog decoration '{item.id}' stands in the scene; it needs a picture (a sprite) for its row.";
            if (item.kind == "pouch" && item.growth <= 0f) return $"ShopCatalog pouch '{item.id}' needs a growth above 0.";
        }
        foreach (var t in titles)
            if (!t.template.Contains("{0}", StringComparison.Ordinal)) return $"ShopCatalog title for '{t.of}' (\"{t.template}\") has no {{0}} for the shade.";
        if (!UnlockedAt(1).Any()) return "ShopCatalog sells nothing at level 1.";
        return null;
    }

    private static string TitleKey(CatalogItem item) => item.kind == "decoration" ? item.shape : item.kind;

    private ShopTitle? TitleOf(CatalogItem item) => Array.Find(titles, t => t.of == TitleKey(item));

    /// <summary>An item's name as an English template and the English word that goes in it.</summary>
    public (string Template, string Word) TitleParts(CatalogItem item) =>
        item.title.Length == 0 && TitleOf(item) is { } t ? (t.template, item.shade) : ("{0}", item.title.Length > 0 ? item.title : item.id);

    /// <summary>What is on sale at a level: every item whose unlock level it has reached.</summary>
    public IEnumerable<CatalogItem> UnlockedAt(int level) => items.Where(i => i.unlockLevel <= level);

    /// <summary>An item's price for a player who owns the given number of items.</summary>
    public int Price(CatalogItem item, int owned) =>
        (int)Math.Min(int.MaxValue, item.price + (long)risePerOwned * Math.Max(0, owned));

    /// <summary>The first item not yet on sale at a level, for the shop's line about what comes next.</summary>
    public CatalogItem? NextUnlock(int level)
    {
        CatalogItem? next = null;
        foreach (var item in items)
            if (item.unlockLevel > level && (next == null || item.unlockLevel < next.unlockLevel)) next = item;
        return next;
    }

    public CatalogItem? Find(string id) => Array.Find(items, i => i.id == id);
}

/// <summary>How the items of one kind (or one painted shape) are named from their shade.</summary>
[Serializable]
public sealed class ShopTitle
{
    public string of = "";
    [PlayerText] public string template = "";
}
