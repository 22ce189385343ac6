/*
 * Tests what a player gains by playing: shop items that unlock by level and rise in price, names
 * for those items, stars, chests and the collection of grown trees. Some tests build a small
 * ShopCatalog by hand or call LevelRecords and TreeCollection directly on a MemoryStore. Others
 * start a whole ShellGame, which reads its save from the store it is given, so the store has to be
 * filled before the game is created. PlayUntil then carries play forward to a state such as
 * LevelEndState, and the test compares the game's own fields with what reached the store. Two
 * tests read the shipped catalog, sprite list and language tables, so a change to that content
 * alone can make them fail.
 */
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class ProgressionTests
{
    /// <summary>
    /// The id doubles as the title, so an item made here has a name of its own and needs no shade
    /// or ShopTitle.
    /// </summary>
    private static CatalogItem Item(string id, int price, int unlock, string kind = "fruit") => new() { id = id, title = id, kind = kind, price = price, unlockLevel = unlock };

    [Fact]
    public void Items_come_on_sale_at_their_level_and_cost_more_for_each_thing_owned()
    {
        var catalog = new ShopCatalog { risePerOwned = 3, items = [Item("a", 80, 1), Item("b", 50, 4), Item("c", 60, 9)] };
        Assert.Equal(["a"], catalog.UnlockedAt(3).Select(i => i.id));
        // The unlock level itself counts as unlocked: b, with unlock 4, is absent at level 3 and
        // present at level 4. NextUnlock looks strictly above the level, so at 9, where c is
        // already on sale, nothing is left and it gives null.
        Assert.Equal(["a", "b"], catalog.UnlockedAt(4).Select(i => i.id));
        Assert.Equal("b", catalog.NextUnlock(3)!.id);
        Assert.Null(catalog.NextUnlock(9));
        Assert.Equal(50, catalog.Price(catalog.items[1], 0));
        // The rise is a flat amount per thing owned, not a percentage: 50 + 3 * 4 = 62.
        Assert.Equal(62, catalog.Price(catalog.items[1], 4));
    }

    [Theory]
    [InlineData("", "fruit", 10, 1, "", "without an id")]
    [InlineData("x", "hat", 10, 1, "", "kind 'hat'")]
    [InlineData("x", "fruit", 0, 1, "", "price 0")]
    [InlineData("x", "fruit", 10, 0, "", "levels start at 1")]
    [InlineData("x", "decoration", 10, 1, "teapot", "shape 'teapot'")]
    public void The_content_check_refuses_a_catalog_item_that_cannot_work(string id, string kind, int price, int unlock, string shape, string expected)
    {
        // The valid item at level 1 comes first so that the catalog as a whole is sound and the
        // problem reported can only come from the second item.
        var catalog = new ShopCatalog { items = [Item("first", 10, 1), new CatalogItem { id = id, title = "T", kind = kind, price = price, unlockLevel = unlock, shape = shape }] };
        Assert.Contains(expected, catalog.ContentProblem());
        // These two faults concern the catalog as a whole, a repeated id and an empty first level,
        // so they use catalogs of their own and don't depend on the row of test data.
        Assert.Contains("twice", new ShopCatalog { items = [Item("a", 10, 1), Item("a", 10, 2)] }.ContentProblem());
        Assert.Contains("nothing at level 1", new ShopCatalog { items = [Item("a", 10, 2)] }.ContentProblem());
    }

    [Fact]
    public void An_item_is_named_by_its_title_or_by_its_shade_and_a_title_for_its_kind()
    {
        var titles = new[] { new ShopTitle { of = "fruit", template = "{0} fruit" }, new ShopTitle { of = "fence", template = "{0} fence" } };
        // No unlockLevel is set on the rose or the fence, yet the check below accepts them, so the
        // default has to be a level of 1 or more.
        var rose = new CatalogItem { id = "rose", shade = "Rose", kind = "fruit", price = 5 };
        var fence = new CatalogItem { id = "fence", shade = "Jade", kind = "decoration", shape = "fence", price = 5 };
        var catalog = new ShopCatalog { titles = titles, items = [rose, fence, Item("own", 5, 1)] };
        Assert.Null(catalog.ContentProblem());
        Assert.Equal(("{0} fruit", "Rose"), catalog.TitleParts(rose));
        // The fence's kind is decoration, for which there is no ShopTitle, so its template has to
        // be found through the word fence instead of through the kind.
        Assert.Equal(("{0} fence", "Jade"), catalog.TitleParts(fence));
        // An item with its own title passes through the bare template {0}, so callers can format
        // both sorts of item in the same way.
        Assert.Equal(("{0}", "own"), catalog.TitleParts(catalog.items[2]));

        // A shade with no title for its kind names nothing; a hand-placed decoration needs its row's picture.
        var leaf = new CatalogItem { id = "leaf", shade = "Mint", kind = "leaf", price = 5 };
        Assert.Contains("no title", new ShopCatalog { titles = titles, items = [rose, leaf] }.ContentProblem());
        var placed = new CatalogItem { id = "placed", title = "Placed", kind = "decoration", decoration = "Decorations/X", price = 5 };
        Assert.Contains("needs a picture", new ShopCatalog { titles = titles, items = [rose, placed] }.ContentProblem());
        // Without the placeholder the shade would be lost, and all shades of the kind would carry
        // the same name.
        Assert.Contains("has no {0}", new ShopCatalog { titles = [new ShopTitle { of = "fruit", template = "Fruit" }], items = [rose] }.ContentProblem());
    }

    [Fact]
    public void A_save_from_before_stars_and_chests_keeps_its_items_shows_no_stars_and_passes_the_chests_behind_it()
    {
        // The eight items the shop sold then are stored as they are now; nothing else of the new kind is there.
        var store = new MemoryStore();
        // levelIndexDisplayed counts from zero: 23 means level 24 is played next, and finishing it
        // moves the marker to node 25, which holds a chest. No star or chest key is set, as in a
        // save that knows neither.
        store.SetInts(("levelIndexDisplayed", 23), ("levelIndex", 3), ("coins", 40), ("shop.lanterns", ShopItem.InUse), ("shop.silver_bark", ShopItem.Bought));
        using var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag]);
        var shop = g.Runtime.Unique<Shop>()!;
        Assert.True(shop.Owns(shop.catalog!.Find("lanterns")!) && shop.Uses(shop.catalog.Find("lanterns")!));
        Assert.True(shop.Owns(shop.catalog.Find("silver_bark")!));
        Assert.Equal(2, shop.OwnedCount);
        Assert.Equal(0, LevelRecords.BestStars(store, 5));
        // With no chest on record the marker decides: node 20 lies behind 24 and counts as opened,
        // while 25 is still ahead.
        Assert.True(LevelRecords.ChestOpened(store, 20, marker: 24) && !LevelRecords.ChestOpened(store, 25, marker: 24));

        // Playing on, the first chest it reaches pays; none behind it ever does.
        g.PlayUntil(() => g.Game.LevelEndState);
        Assert.Equal(25, g.Game.chestOpened!.Value.Node);
        Assert.Equal(25, store.GetInt(LevelRecords.ChestKey));
        // How well the level is played here isn't fixed, so any star count a finish can earn is
        // accepted.
        Assert.InRange(LevelRecords.BestStars(store, 24), 1, 3);
    }

    [Fact]
    public void The_shipped_shop_has_something_new_within_three_levels_pay_at_every_level_to_200()
    {
        using var g = new ShellGame();
        var catalog = g.Runtime.FindAll<ShopCatalog>().Single();
        Assert.Null(catalog.ContentProblem());
        // Nothing owned is the dearest case for the rise; a level pays its fruits with the quick-picking bonus.
        foreach (var level in new[] { 1, 6, 11, 50, 120, 200 })
        {
            // Assumes that each fruit of the level is picked and also earns its bonus, so this is
            // the most the fruits can pay.
            var pay = (GameManagement.CoinsPerFruit + GameManagement.BonusPerFruit) * g.Game.DescribeLevel(level).Fruits;
            // The price is taken with half as many things owned as the level number, in whole
            // numbers: 0 at level 1, 5 at level 11, 100 at level 200. Min needs at least one item,
            // which the content check above ensures by demanding something at level 1.
            var cheapest = catalog.UnlockedAt(level).Min(i => catalog.Price(i, level / 2));
            Assert.True(cheapest <= 3 * pay, $"level {level}: the cheapest item costs {cheapest}, three levels pay {3 * pay}");
        }
    }

    [Fact]
    public void Every_shipped_item_has_a_painted_picture_and_a_name_in_every_language()
    {
        using var g = new ShellGame();
        var catalog = g.Runtime.FindAll<ShopCatalog>().Single();
        var sprites = System.Text.Json.JsonDocument.Parse(File.ReadAllText(ShippedContent.PathOf("sprites.json"))).RootElement;
        // The tables are keyed by the English text itself, so English has no table to check here.
        var tables = Strings.Languages.Where(l => l != Strings.English).ToDictionary(l => l, l =>
            System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(ShippedContent.PathOf($"strings/{l}.json")))!);
        var names = new Dictionary<string, HashSet<string>>();
        foreach (var item in catalog.items)
        {
            Assert.True(sprites.TryGetProperty(item.Preview, out _), $"{item.id}: no sprite named '{item.Preview}' for its row");
            var (template, word) = catalog.TitleParts(item);
            foreach (var (language, table) in tables)
            {
                // The bare template {0} holds no words to translate, so just the item's own word
                // is looked up for it.
                Assert.True(table.ContainsKey(word) && (template == "{0}" || table.ContainsKey(template)), $"{item.id}: no {language} name");
                var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, template == "{0}" ? "{0}" : table[template], table[word]);
                // The language goes into the key because the same name may occur in two languages;
                // a clash matters only within one. TryAdd gives false when another item already
                // took the name.
                Assert.True(names.TryAdd(language + name, [item.id]), $"{item.id} and another item are both called '{name}' in {language}");
            }
        }
    }

    /// <summary>
    /// The two conditions are independent and add up: 1 for finishing, plus 1 for each that holds.
    /// A finish therefore earns at least 1, which leaves 0 free to mean that no stars are kept.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 2)]
    [InlineData(false, false, 1)]
    public void A_finish_earns_a_star_and_one_more_for_par_and_for_no_fruit_let_go(bool withinPar, bool firstTry, int stars) =>
        Assert.Equal(stars, LevelRecords.Stars(withinPar, firstTry));

    [Fact]
    public void Stars_keep_the_best_and_a_chest_pays_once_in_the_finish_writes()
    {
        var store = new MemoryStore();
        var writes = new List<(string, int)>();
        // AddFinishWrites puts its key and value pairs in the list, and the loop below stores
        // them. The level played is 4, while the chest sits on node 5, the one the finish moves
        // to.
        LevelRecords.AddFinishWrites(store, 4, 2, LevelRecords.ChestReached(store, 5, () => null), writes);
        foreach (var (k, v) in writes) store.SetInt(k, v);
        Assert.Equal(2, LevelRecords.BestStars(store, 4));
        Assert.True(LevelRecords.ChestOpened(store, 5, marker: 5));
        // Once a chest is on record, the record decides and the marker no longer does: 10 lies
        // behind marker 12, but the last chest stored is 5, so 10 still counts as unopened.
        Assert.False(LevelRecords.ChestOpened(store, 10, marker: 12));

        // A replay of level 4 with fewer stars keeps the two, and the chest on 5 is not reached again.
        writes.Clear();
        LevelRecords.AddFinishWrites(store, 4, 1, LevelRecords.ChestReached(store, 5, () => null), writes);
        // An empty list shows that a worse replay writes nothing at all, not even the old values
        // again.
        Assert.Empty(writes);
        Assert.Null(LevelRecords.ChestReached(store, 6, () => null));
        // An old save: no stars kept means none.
        Assert.Equal(0, LevelRecords.BestStars(store, 3));
    }

    [Fact]
    public void Reaching_a_chest_node_in_play_pays_its_coins_once_and_an_item_chest_gives_the_cheapest_item()
    {
        var store = new MemoryStore();
        // A stored 3 means level 4 is played, so the finish reaches the chest on node 5.
        store.SetInt("levelIndexDisplayed", 3);
        store.SetInt("levelIndex", 3);
        using (var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag]))
        {
            g.PlayUntil(() => g.Game.LevelEndState);
            var chest = Assert.IsType<LevelRecords.ChestPrize>(g.Game.chestOpened);
            Assert.Equal(5, chest.Node);
            // The save starts without coins, so the level's earnings have to account for the whole
            // purse; a chest paid outside them would show up as a difference.
            Assert.Equal(g.Game.levelCoinsEarned, g.Game.coins);
            Assert.Equal(5, store.GetInt(LevelRecords.ChestKey));
            Assert.Equal(LevelRecords.ChestCoins(5), chest.Coins);
            // The purse in memory and the stored one have to agree already at the level end.
            Assert.Equal(g.Game.coins, store.GetInt("coins"));
            Assert.InRange(store.GetInt(LevelRecords.StarsKey(4)), 1, 3);
        }

        var items = new MemoryStore();
        // Level 9 is played here, and its finish reaches node 10, whose chest gives an item
        // instead of coins.
        items.SetInt("levelIndexDisplayed", 8);
        items.SetInt("levelIndex", 3);
        using var h = new ShellGame(items, flags: [GameShell.SkipTitleFlag]);
        // Read before playing, because winning the item changes what is owned and with it what can
        // still be bought.
        var expected = h.Runtime.Unique<Shop>()!.Buyable().First();
        h.PlayUntil(() => h.Game.LevelEndState);
        Assert.Equal(expected, h.Game.chestOpened!.Value.Item);
        Assert.Equal(ShopItem.Bought, items.GetInt(expected.Key));
        // The purse holds just what the level earned, so the item was given and no price was taken
        // off.
        Assert.Equal(h.Game.levelCoinsEarned, items.GetInt("coins"));
    }

    [Fact]
    public void A_species_enters_the_collection_the_first_time_its_tree_is_grown()
    {
        var store = new MemoryStore();
        using var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag]);
        var species = g.Game.SpeciesOf(1);
        var all = g.Game.AllSpecies();
        Assert.Contains(species, all);
        Assert.Equal($"0 of {all.Count} trees found", TreeCollection.CountLine(g.Runtime.Strings, store, all));
        g.PlayUntil(() => g.Game.TreeState);
        Assert.Equal(1, TreeCollection.FirstGrownOn(store, species));
        Assert.Equal($"1 of {all.Count} trees found", TreeCollection.CountLine(g.Runtime.Strings, store, all));
        // Record gives false for a species already found and keeps the earlier level, so growing
        // it again on level 7 leaves the 1 in place.
        Assert.False(TreeCollection.Record(store, species, 7));
        Assert.Equal(1, TreeCollection.FirstGrownOn(store, species));

        // Picks a species not yet found that is known to grow somewhere on levels 6 to 65. The
        // search below covers 2 to 101, so it is sure to find a level.
        var missing = all.First(s => !TreeCollection.Found(store, s) && Enumerable.Range(6, 60).Any(n => g.Game.SpeciesOf(n) == s));
        var first = Enumerable.Range(2, 100).First(n => g.Game.SpeciesOf(n) == missing);
        // The hint is asked from level 2 on, the same start as the search above; with different
        // starts the two could name different levels.
        Assert.Equal($"Grows on level {first}", TreeCollection.Hint(g.Runtime.Strings, missing, 2, g.Game.SpeciesOf));
    }
}
