using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Sells looks and decorations for coins. A purchase takes the coins once and is stored with the
/// new total in one transaction; bought things show in play at once: fruit and bark colours on the
/// next fruit or branch made, the hand's colour, and decorations on the islands.
/// </summary>
[Unique]
public sealed class Shop : Component
{

    public ShopItem[] items = [];

    /// <summary>Optional: the coins the player has, shown on the shop.</summary>
    public UiText? coinsLabel;

    private long coinsLabelValue = long.MinValue;

    private readonly Dictionary<string, Material> fruitLooks = new();
    private readonly Dictionary<string, Material> barkLooks = new();

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        var game = Runtime.Unique<GameManagement>();
        if (!Alive(coinsLabel) || !Alive(game) || !coinsLabel!.IsShown) return;
        var shown = Alive(Runtime.Unique<UiManaging>()) ? Runtime.Unique<UiManaging>()!.coinsShown : game!.coins;
        if (shown == coinsLabelValue) return;
        coinsLabelValue = shown;
        coinsLabel.SetText("Your coins: {0}", shown);
    }

    public void Press(ShopItem item)
    {
        if (!item.Owned) Buy(item);
        else if (!item.Used) Use(item);
        else Store.SetInt(item.Key, ShopItem.Bought);
        Apply();
    }

    /// <summary>Buys an item when the coins suffice; false (with a notice) when they do not.</summary>
    public bool Buy(ShopItem item)
    {
        var game = Runtime.Unique<GameManagement>()!;
        if (item.Owned) return false;
        if (game.coins < item.price)
        {
            Runtime.Notices.Show(Runtime.Strings.Format("Not enough coins: {0} more needed", item.price - game.coins));
            return false;
        }
        game.coins -= item.price;
        var writes = new List<(string, int)> { ("coins", game.coins), (item.Key, ShopItem.InUse) };
        AddOthersOfKindPutAway(item, writes);
        Store.SetInts(writes.ToArray());
        Log.Write($"Bought {item.id} for {item.price}");
        Runtime.Notices.Show(Runtime.Strings.Format("{0} bought!", item.title));
        Runtime.Audio.Play("purchase");
        Apply();
        return true;
    }

    private void Use(ShopItem item)
    {
        var writes = new List<(string, int)> { (item.Key, ShopItem.InUse) };
        AddOthersOfKindPutAway(item, writes);
        Store.SetInts(writes.ToArray());
    }

    // One look of a kind at a time; decorations can all be out together.
    private void AddOthersOfKindPutAway(ShopItem item, List<(string, int)> writes)
    {
        if (item.kind == "decoration") return;
        foreach (var other in items)
            if (other != item && other.kind == item.kind && other.Used) writes.Add((other.Key, ShopItem.Bought));
    }

    /// <summary>Keys a progress reset clears.</summary>
    public IEnumerable<string> Keys()
    {
        foreach (var item in items) yield return item.Key;
    }

    private ShopItem? InUse(string kind)
    {
        foreach (var item in items)
            if (item.kind == kind && item.Used) return item;
        return null;
    }

    /// <summary>Shows the decorations in use; looks are read when things are made.</summary>
    public void Apply()
    {
        foreach (var item in items)
        {
            if (item.decoration.Length == 0) continue;
            Runtime.Find(item.decoration)?.SetActive(item.Used);
        }
    }

    /// <summary>The hand's open colour: the hand look in use, else white.</summary>
    public Color HandColor => InUse("hand")?.color ?? Color.White;

    /// <summary>The bark material: the bark look in use, else the tree's own.</summary>
    public Material? Bark(Material? own)
    {
        var look = InUse("bark");
        if (look == null || own == null) return own;
        if (!barkLooks.TryGetValue(look.id, out var m))
        {
            m = new Material(look.color) { Name = "bark." + look.id, Texture = own.Texture, DoubleSided = own.DoubleSided, VertexColors = own.VertexColors };
            barkLooks.Add(look.id, m);
        }
        return m;
    }

    /// <summary>Gives a fruit's body the fruit look in use.</summary>
    public void DressFruit(SceneObject? look)
    {
        var item = InUse("fruit");
        if (item == null || look == null) return;
        var body = look.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (body == null) return;
        if (!fruitLooks.TryGetValue(item.id, out var m))
        {
            m = new Material(item.color) { Name = "fruit." + item.id };
            fruitLooks.Add(item.id, m);
        }
        body.material = m;
    }
}
