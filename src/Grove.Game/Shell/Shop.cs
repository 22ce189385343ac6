using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Sells looks, decorations and seed pouches for coins. What is on sale grows as levels pass and
/// each price rises with what the player owns (the catalog's rules); the rows show a page of it at
/// a time, cheapest first. A purchase takes the coins once and is stored with the new total in one
/// transaction; bought things show in play at once: fruit, leaf and bark colours on the next fruit
/// or branch made, the hand's colour, the pouch's faster growth and decorations on the islands.
/// </summary>
public sealed class Shop : Component
{
    public static Shop? instance;

    /// <summary>The rows of the shop; each shows one item of the page.</summary>
    public ShopItem[] items = [];

    public ShopCatalog? catalog;

    /// <summary>Optional: the coins the player has, shown on the shop.</summary>
    public UiText? coinsLabel;

    /// <summary>Optional: what comes on sale next, and the page shown.</summary>
    public UiText? unlockLabel;

    long coinsLabelValue = long.MinValue;
    int page;
    int boundLevel = -1;

    readonly Dictionary<string, CatalogItem> inUse = new();
    readonly Dictionary<string, Material> looks = new();
    readonly Dictionary<string, SceneObject> painted = new();
    readonly List<CatalogItem> onSale = new();
    readonly List<MeshRenderer> renderers = new();

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        var game = GameManagement.instance;
        if (!Alive(game)) return;
        if (game!.LevelNumber != boundLevel) Bind();
        if (!Alive(coinsLabel) || !coinsLabel!.IsShown) return;
        var shown = Alive(UiManaging.instance) ? UiManaging.instance!.coinsShown : game.coins;
        if (shown == coinsLabelValue) return;
        coinsLabelValue = shown;
        coinsLabel.text = "Your coins: " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    CatalogItem[] Catalog => catalog?.items ?? [];

    static int Level => Alive(GameManagement.instance) ? GameManagement.instance!.LevelNumber : 1;

    public bool Owns(CatalogItem item) => Store.GetInt(item.Key) >= ShopItem.Bought;

    public int OwnedCount => Catalog.Count(Owns);

    /// <summary>What an item costs now, for what the player owns.</summary>
    public int PriceOf(CatalogItem item) => catalog?.Price(item, OwnedCount) ?? item.price;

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
        else if (Store.GetInt(item.Key) != ShopItem.InUse) Use(item);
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
        var game = GameManagement.instance!;
        if (Owns(item) || item.unlockLevel > Level) return false;
        var price = PriceOf(item);
        if (game.coins < price)
        {
            Runtime.Notices.Show($"Not enough coins: {price - game.coins} more needed");
            return false;
        }
        game.coins -= price;
        var writes = new List<(string, int)> { ("coins", game.coins), (item.Key, ShopItem.InUse) };
        AddOthersOfKindPutAway(item, writes);
        Store.SetInts(writes.ToArray());
        Log.Write($"Bought {item.id} for {price}");
        Runtime.Notices.Show($"{item.title} bought!");
        Runtime.Audio.Play("purchase");
        Apply();
        return true;
    }

    void Use(CatalogItem item)
    {
        var writes = new List<(string, int)> { (item.Key, ShopItem.InUse) };
        AddOthersOfKindPutAway(item, writes);
        Store.SetInts(writes.ToArray());
    }

    // One look of a kind at a time; decorations can all be out together.
    void AddOthersOfKindPutAway(CatalogItem item, List<(string, int)> writes)
    {
        if (item.kind == "decoration") return;
        foreach (var other in Catalog)
            if (other != item && other.kind == item.kind && Store.GetInt(other.Key) == ShopItem.InUse) writes.Add((other.Key, ShopItem.Bought));
    }

    /// <summary>Keys a progress reset clears.</summary>
    public IEnumerable<string> Keys() => Catalog.Select(i => i.Key);

    CatalogItem? InUse(string kind) => inUse.GetValueOrDefault(kind);

    /// <summary>Reads what is in use, shows the decorations in use and fills the rows.</summary>
    public void Apply()
    {
        inUse.Clear();
        var decorations = 0;
        foreach (var item in Catalog)
        {
            var used = Store.GetInt(item.Key) == ShopItem.InUse;
            if (used && item.kind != "decoration") inUse[item.kind] = item;
            if (item.kind != "decoration") continue;
            if (item.decoration.Length > 0) Runtime.Find(item.decoration)?.SetActive(used);
            else ShowPainted(item, decorations, used);
            if (item.decoration.Length == 0) decorations++;
        }
        Bind();
    }

    // Painted the first time it is put out, then only shown and hidden.
    void ShowPainted(CatalogItem item, int n, bool used)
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

    IEnumerable<SceneObject> Islands()
    {
        foreach (var theming in Runtime.FindAll<IslandTheming>())
            foreach (var island in theming.islands)
                if (SceneObject.Alive(island)) yield return island;
    }

    void Bind()
    {
        boundLevel = Level;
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
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var pageText = pages > 1 ? $"Page {(page + 1).ToString(inv)} of {pages.ToString(inv)}" : "";
        unlockLabel!.text = next == null ? pageText : $"{next.title} comes at level {next.unlockLevel.ToString(inv)}" + (pageText.Length > 0 ? "   " + pageText : "");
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

    /// <summary>Gives a fruit's body the fruit look in use.</summary>
    public void DressFruit(SceneObject? look)
    {
        var item = InUse("fruit");
        if (item == null || look == null) return;
        var body = look.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (body == null) return;
        body.material = Look("fruit", item, null);
    }

    /// <summary>Gives a leaf cluster the leaf look in use: its own leaves, tinted.</summary>
    public void DressLeaves(SceneObject? leaves)
    {
        var item = InUse("leaf");
        if (item == null || leaves == null) return;
        renderers.Clear();
        leaves.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (r.material != null && !r.material.Name.StartsWith("leaf.", StringComparison.Ordinal)) r.material = Look("leaf", item, r.material);
    }

    // One material per look and source, made once: the same look on a thousand leaves is one material.
    Material Look(string kind, CatalogItem item, Material? own)
    {
        var name = kind + "." + item.id + (own == null ? "" : "." + own.Name);
        if (looks.TryGetValue(name, out var m)) return m;
        m = new Material(item.color) { Name = name };
        if (own != null)
        {
            m.Texture = own.Texture;
            m.DoubleSided = own.DoubleSided;
            m.VertexColors = own.VertexColors;
            m.Transparent = own.Transparent;
            m.Specular = own.Specular;
            m.Rim = own.Rim;
        }
        looks.Add(name, m);
        return m;
    }
}
