/*
 * Checks the shop from two sides: how its rows look and read, and what buying does to coins, rows
 * and the standing tree. Coins are put in the store before the game starts, and the shop is
 * reached by taps from the title or opened through the shell. Rows are found by the item they show
 * at that moment, while catalogue entries come from the Shop itself, so a test can buy without any
 * page open.
 */
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class ShopRowTests
{
    // The row that shows an item now: rows follow the page, cheapest first, owned ones after.
    private static ShopItem Item(ShellGame g, string id) => g.Runtime.FindAll<ShopItem>().First(r => r.Entry?.id == id);

    private static CatalogItem Entry(ShellGame g, string id) => g.Runtime.Unique<Shop>()!.catalog!.Find(id)!;

    /// <summary>
    /// The caller owns the returned game and must dispose it. The Shop tap relies on the Progress
    /// screen opened just before.
    /// </summary>
    private static ShellGame ShopWith(int coins)
    {
        var store = new MemoryStore();
        store.SetInt("coins", coins);
        var g = new ShellGame(store);
        g.Tap("Shell/Title/Progress");
        g.Tap("Shell/Progress/Shop");
        return g;
    }

    // Relative luminance and contrast ratio as the web's accessibility guidelines define them.
    private static double Luminance(Color c)
    {
        // Undoes the gamma curve of one channel: 0.5 becomes (0.555 / 1.055) to the power 2.4,
        // about 0.214.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    private static double Contrast(Color a, Color b)
    {
        // Sorting by luminance makes the argument order irrelevant. White on black gives 1.05 /
        // 0.05 = 21, and equal colours give 1.
        var (x, y) = (Luminance(a), Luminance(b));
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    [Theory]
    [InlineData(0, "nothing in reach")]
    [InlineData(1_000_000, "everything in reach")]
    public void Every_row_reads_at_least_4_5_to_1_against_its_face(int coins, string what)
    {
        using var g = ShopWith(coins);
        // With a full purse this press should leave an owned row among the priced ones, so both
        // kinds of second label are measured.
        Item(g, "lanterns").Press();
        g.Host.Step();
        // Rows that show no item have no entry and nothing to read.
        foreach (var item in g.Runtime.FindAll<ShopItem>().Where(r => r.Entry != null))
        {
            var face = item.face!.color;
            Assert.True(Contrast(item.label!.color, face) >= 4.5, $"{item.Entry!.id} ({what}): title {Contrast(item.label.color, face):0.00}:1");
            var second = item.Owned ? item.stateLabel! : item.priceLabel!;
            Assert.True(second.IsShown, $"{item.Entry!.id}: neither its price nor its state shows");
            Assert.True(Contrast(second.color, face) >= 4.5, $"{item.Entry!.id} ({what}): {second.text} {Contrast(second.color, face):0.00}:1");
        }
    }

    [Fact]
    public void A_row_out_of_reach_looks_apart_from_one_in_reach()
    {
        using var g = ShopWith(100);
        // A purse of 100 is meant to lie between the two prices.
        Assert.NotEqual(Item(g, "lanterns").face!.color, Item(g, "gold_fruit").face!.color);
    }

    [Fact]
    public void Two_levels_without_the_par_bonus_pay_for_the_cheapest_item()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        // Par time 0: only the fruits' own pay counts.
        g.Game.levelParTimePerFruit = [];
        g.Game.defaultParTimePerFruit = 0f;
        // The index starts at 0, so 2 means that two levels are finished and the third is up.
        g.PlayUntil(() => g.Game.levelIndexDisplayed >= 2, seconds: 240f);
        var shop = g.Runtime.Unique<Shop>()!;
        // Relies on Buyable listing the cheapest item first.
        var cheapest = shop.Buyable().First();
        Assert.True(g.Game.coins >= shop.PriceOf(cheapest), $"{g.Game.coins} coins after two levels, {cheapest.id} costs {shop.PriceOf(cheapest)}");
        Assert.True(g.Runtime.Unique<Shop>()!.Buy(cheapest));
    }

    [Fact]
    public void A_bought_look_says_in_use_and_dresses_the_standing_tree_at_once()
    {
        var store = new MemoryStore();
        store.SetInt("coins", 1000);
        using var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag]);
        // Branches and fruits are only looked up once the tree stands, because the purchase has to
        // dress these very objects.
        g.PlayUntil(() => g.Game.TreeState);
        var branch = g.Runtime.FindAll<BranchMeshCreation>().First().GetComponent<MeshRenderer>()!;
        var leaf = g.Runtime.FindAll<LeafAttributes>().First();
        var fruit = leaf.levelFruit[g.Game.FruitLookIndex].GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        // Kept so that the end of the test can ask for this same material object, not just one of
        // equal colour.
        var ownSkin = fruit.material;

        var bark = Entry(g, "silver_bark");
        var gold = Entry(g, "gold_fruit");
        Assert.True(g.Runtime.Unique<Shop>()!.Buy(bark));
        Assert.True(g.Runtime.Unique<Shop>()!.Buy(gold));
        g.Host.Step();
        Assert.Equal(bark.color.ToString(), branch.material!.Color.ToString());
        Assert.Equal(gold.color.ToString(), fruit.material!.Color.ToString());
        Assert.True(fruit.material.Specular >= 0.5f, "the golden fruit does not shine");
        g.Shell.OpenShop();
        g.Host.Step();
        var row = Item(g, "gold_fruit");
        Assert.True(row.stateLabel!.IsShown && !row.priceLabel!.IsShown && !row.coinIcon!.IsShown);
        Assert.Equal(g.Runtime.Unique<Shop>()!.inUseText, row.stateLabel.text);

        // Put away: the fruit wears its own skin again and the row says it is owned.
        row.Press();
        g.Host.Step();
        Assert.Same(ownSkin, fruit.material);
        // The row is looked up again because putting an item away can change which row shows it.
        Assert.Equal(g.Runtime.Unique<Shop>()!.ownedText, Item(g, "gold_fruit").stateLabel!.text);
    }
}
