using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Sells looks, decorations and seed pouches for coins. What is on sale grows as levels pass and
/// each price rises with what the player owns (the catalog's rules); the rows show a page of it at
/// a time, cheapest first. A purchase takes the coins once and is stored with the new total in one
/// transaction; bought things show in play at once: fruit, leaf and bark colours on the standing
/// tree, the hand's colour, the pouch's faster growth and decorations on the islands.
/// </summary>
[Unique]
public sealed class Shop : Component
{
    /// <summary>The rows of the shop; each shows one item of the page.</summary>
    public ShopItem[] items = [];

    public ShopCatalog? catalog;

    /// <summary>Optional: the coins the player has, shown on the shop.</summary>
    public UiText? coinsLabel;

    /// <summary>Optional: what comes on sale next, and the page shown.</summary>
    public UiText? unlockLabel;

    // The rows' words and colours, in one place: a row the coins cannot reach yet is quieter but
    // stays as readable as the others.
    [PlayerText] public string inUseText = "In use";
    [PlayerText] public string ownedText = "Owned";
    [PlayerText] public string boughtNotice = "{0} bought and in use!";
    [PlayerText] public string notEnoughNotice = "Not enough coins: {0} more needed";
    [PlayerText] public string comesText = "{0} comes at level {1}";
    [PlayerText] public string pageText = "Page {0} of {1}";
    public Color rowColor = new(1f, 0.953f, 0.863f, 1f);
    public Color lockedRowColor = new(0.894f, 0.867f, 0.827f, 1f);
    public Color inUseRowColor = new(0.851f, 0.941f, 0.784f, 1f);
    public Color textColor = new(0.29f, 0.173f, 0.078f, 1f);
    public Color lockedTextColor = new(0.361f, 0.298f, 0.251f, 1f);
    public Color inUseTextColor = new(0.173f, 0.404f, 0.114f, 1f);

    private long coinsLabelValue = long.MinValue;
    private int page;
    private int boundLevel = -1;
    private int boundLanguage = -1;

    private readonly Dictionary<string, CatalogItem> inUse = new();
    private readonly Dictionary<(string Kind, string Id, Material? Own), Material> looks = new();
    private readonly Dictionary<string, SceneObject> painted = new();
    private readonly List<CatalogItem> onSale = new();
    private readonly List<MeshRenderer> renderers = new();

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        var game = Runtime.Unique<GameManagement>();
        if (!Alive(game)) return;
        if (game!.LevelNumber != boundLevel || Runtime.Strings.Version != boundLanguage) Bind();
        if (!Alive(coinsLabel) || !coinsLabel!.IsShown) return;
        var shown = Alive(Runtime.Unique<UiManaging>()) ? Runtime.Unique<UiManaging>()!.coinsShown : game.coins;
        if (shown == coinsLabelValue) return;
        coinsLabelValue = shown;
        coinsLabel.text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private CatalogItem[] Catalog => catalog?.items ?? [];

    private int Level => Runtime.Unique<GameManagement>() is { } game ? game.LevelNumber : 1;

    public bool Owns(CatalogItem item) => Store.GetInt(item.Key) >= ShopItem.Bought;

    public bool Uses(CatalogItem item) => Store.GetInt(item.Key) == ShopItem.InUse;

    public int OwnedCount => Catalog.Count(Owns);

    /// <summary>What an item costs now, for what the player owns.</summary>
    public int PriceOf(CatalogItem item) => catalog?.Price(item, OwnedCount) ?? item.price;

    /// <summary>An item's name in the player's language.</summary>
    public string TitleOf(CatalogItem item)
    {
        var (template, word) = TitleParts(item);
        return Runtime.Strings.Format(template, word);
    }

    /// <summary>An item's name as a template and the word that goes in it, both in English, for a label to translate.</summary>
    public (string Template, string Word) TitleParts(CatalogItem item) => catalog?.TitleParts(item) ?? ("{0}", item.title);

    /// <summary>On sale at the current level and not owned, cheapest first.</summary>
    public IEnumerable<CatalogItem> Buyable()
    {
        var owned = OwnedCount;
        return (catalog?.UnlockedAt(Level) ?? []).Where(i => !Owns(i)).OrderBy(i => catalog!.Price(i, owned)).ThenBy(i => i.unlockLevel);
    }

    public void Press(ShopItem row)
    {
        var item = row.Entry;
        if (item == null) return;
        if (!Owns(item)) Buy(item);
        else if (!Uses(item)) Use(item);
        else Store.SetInt(item.Key, ShopItem.Bought);
        Apply();
    }

    /// <summary>Shows the next page of items, round to the first after the last.</summary>
    public void NextPage()
    {
        page++;
        Bind();
    }

    /// <summary>Buys an item when it is on sale and the coins suffice; false (with a notice) when not.</summary>
    public bool Buy(CatalogItem item)
    {
        var game = Runtime.Unique<GameManagement>()!;
        if (Owns(item) || item.unlockLevel > Level) return false;
        var price = PriceOf(item);
        if (game.coins < price)
        {
            Runtime.Notices.Show(Runtime.Strings.Format(notEnoughNotice, price - game.coins));
            return false;
        }
        game.coins -= price;
        var writes = new List<(string, int)> { ("coins", game.coins), (item.Key, ShopItem.InUse) };
        AddOthersOfKindPutAway(item, writes);
        Store.SetInts(writes.ToArray());
        Log.Write($"Bought {item.id} for {price}");
        Runtime.Notices.Show(Runtime.Strings.Format(boughtNotice, TitleOf(item)));
        Runtime.Audio.Play("purchase");
        Apply();
        return true;
    }

    private void Use(CatalogItem item)
    {
        var writes = new List<(string, int)> { (item.Key, ShopItem.InUse) };
        AddOthersOfKindPutAway(item, writes);
        Store.SetInts(writes.ToArray());
    }

    // One look of a kind at a time; decorations can all be out together.
    private void AddOthersOfKindPutAway(CatalogItem item, List<(string, int)> writes)
    {
        if (item.kind == "decoration") return;
        foreach (var other in Catalog)
            if (other != item && other.kind == item.kind && Uses(other)) writes.Add((other.Key, ShopItem.Bought));
    }

    /// <summary>Keys a progress reset clears.</summary>
    public IEnumerable<string> Keys() => Catalog.Select(i => i.Key);

    private CatalogItem? InUse(string kind) => inUse.GetValueOrDefault(kind);

    /// <summary>A row's face and text colours for its state.</summary>
    public (Color Row, Color Text) RowLook(bool used, bool outOfReach) =>
        used ? (inUseRowColor, textColor) : outOfReach ? (lockedRowColor, lockedTextColor) : (rowColor, textColor);

    /// <summary>Reads what is in use, shows the decorations in use, dresses what already stands and fills the rows.</summary>
    public void Apply()
    {
        inUse.Clear();
        var decorations = 0;
        foreach (var item in Catalog)
        {
            var used = Uses(item);
            if (used && item.kind != "decoration") inUse[item.kind] = item;
            if (item.kind != "decoration") continue;
            if (item.decoration.Length > 0) Runtime.Find(item.decoration)?.SetActive(used);
            else ShowPainted(item, decorations++, used);
        }
        foreach (var branch in Runtime.FindAll<BranchMeshCreation>()) branch.ShowBarkLook();
        foreach (var fruit in Runtime.FindAll<LeafAttributes>()) fruit.DressInShopLook();
        foreach (var leaves in Runtime.FindAll<LeafBranchAttribute>()) leaves.DressInShopLook();
        Bind();
    }

    // Painted the first time it is put out, then only shown and hidden.
    private void ShowPainted(CatalogItem item, int n, bool used)
    {
        if (!painted.TryGetValue(item.id, out var holder))
        {
            if (!used) return;
            holder = Runtime.CreateObject("Decoration." + item.id);
            var paint = Look("decoration", item, null);
            var (left, right) = DecorationPainter.Spots(n);
            foreach (var island in Islands())
                foreach (var spot in new[] { left, right })
                {
                    var at = Runtime.CreateObject(item.shape, holder.Transform);
                    at.Transform.Position = island.Transform.Position + spot;
                    DecorationPainter.Paint(Runtime, at.Transform, item.shape, paint);
                }
            painted.Add(item.id, holder);
        }
        holder.SetActive(used);
    }

    private IEnumerable<SceneObject> Islands()
    {
        foreach (var theming in Runtime.FindAll<IslandTheming>())
            foreach (var island in theming.islands)
                if (SceneObject.Alive(island)) yield return island;
    }

    private void Bind()
    {
        boundLevel = Level;
        boundLanguage = Runtime.Strings.Version;
        onSale.Clear();
        onSale.AddRange(Buyable());
        onSale.AddRange(Catalog.Where(Owns));
        var rows = Math.Max(1, items.Length);
        var pages = Math.Max(1, (onSale.Count + rows - 1) / rows);
        page %= pages;
        var owned = OwnedCount;
        for (var i = 0; i < items.Length; i++)
        {
            var at = page * rows + i;
            var item = at < onSale.Count ? onSale[at] : null;
            if (Alive(items[i])) items[i].Show(item, item == null ? 0 : catalog!.Price(item, owned));
        }
        if (!Alive(unlockLabel)) return;
        var next = catalog?.NextUnlock(Level);
        var pageLine = pages > 1 ? Runtime.Strings.Format(pageText, page + 1, pages) : "";
        var nextLine = next == null ? "" : Runtime.Strings.Format(comesText, TitleOf(next), next.unlockLevel);
        unlockLabel!.text = nextLine.Length > 0 && pageLine.Length > 0 ? nextLine + "   " + pageLine : nextLine + pageLine;
    }

    /// <summary>The hand's open colour: the hand look in use, else white.</summary>
    public Color HandColor => InUse("hand")?.color ?? Color.White;

    /// <summary>How much faster trees grow with the seed pouch in use (1 without one).</summary>
    public float GrowthBoost => 1f + (InUse("pouch")?.growth ?? 0f);

    /// <summary>The bark material: the bark look in use, else the tree's own.</summary>
    public Material? Bark(Material? own)
    {
        var look = InUse("bark");
        if (look == null || own == null) return own;
        return Look("bark", look, own);
    }

    // A fruit's own skin and a leaf's own colour, kept the first time a look covers them, so putting
    // the look away brings them back.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshRenderer, Material> ownSkins = new();

    /// <summary>Gives a fruit's body the fruit look in use, or its own skin when none is.</summary>
    public void DressFruit(SceneObject? look)
    {
        if (look == null) return;
        var body = look.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (body == null || body.material == null) return;
        var item = InUse("fruit");
        if (item == null)
        {
            if (ownSkins.TryGetValue(body, out var own)) body.material = own;
            return;
        }
        if (!ownSkins.TryGetValue(body, out var skin)) ownSkins.Add(body, skin = body.material);
        var key = ("fruit", item.id, (Material?)null);
        if (!looks.TryGetValue(key, out var m))
        {
            m = new Material(item.color) { Name = "fruit." + item.id, Specular = item.shine > 0f ? item.shine : skin.Specular };
            looks.Add(key, m);
        }
        body.material = m;
    }

    /// <summary>
    /// Gives a leaf cluster the leaf look in use, over the colours its island dealt it, or puts those
    /// back when no leaf look is in use.
    /// </summary>
    public void DressLeaves(SceneObject? leaves)
    {
        if (leaves == null) return;
        var item = InUse("leaf");
        renderers.Clear();
        leaves.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.material == null) continue;
            if (item == null)
            {
                if (ownSkins.TryGetValue(r, out var own)) r.material = own;
                continue;
            }
            if (!ownSkins.TryGetValue(r, out var skin)) ownSkins.Add(r, skin = r.material);
            r.material = Look("leaf", item, skin);
        }
        renderers.Clear();
    }

    // One material per look and source, made once: the same look on a thousand leaves is one material.
    // A leaf keeps a little of its island's colour so a cluster is not one flat tone.
    private Material Look(string kind, CatalogItem item, Material? own)
    {
        var key = (kind, item.id, own);
        if (looks.TryGetValue(key, out var m)) return m;
        var color = kind == "leaf" && own != null ? Color.Lerp(own.Color, item.color, 0.8f) : item.color;
        m = new Material(color) { Name = kind + "." + item.id + (own == null ? "" : "." + own.Name) };
        if (own != null)
        {
            m.Texture = own.Texture;
            m.DoubleSided = own.DoubleSided;
            m.VertexColors = own.VertexColors;
            m.Transparent = own.Transparent;
            m.Specular = own.Specular;
            m.Rim = own.Rim;
        }
        looks.Add(key, m);
        return m;
    }
}
