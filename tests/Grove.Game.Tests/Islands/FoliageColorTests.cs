/*
 * Checks leaf, bush and fruit colours on games started through GeneratedLevelTests. One test holds
 * ColorDifference to known values, which the fruit-against-leaf test then relies on for its
 * minimum distance. The last test grows a tree on chosen levels and compares the materials really
 * worn with the palettes of the current theme.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game.Tests.Orchard;

namespace Grove.Game.Tests.Islands;

/// <summary>Each island's trees wear its foliage colours, and every fruit look stands out from every island's leaves.</summary>
public class FoliageColorTests
{
    /// <summary>
    /// In CIEDE2000 units, far above the just noticeable 2, because fruit has to be spotted among
    /// leaves at a glance.
    /// </summary>
    private const double MinDifference = 25;

    /// <summary>
    /// The rows reach different branches of the formula: the second has a pure grey, and the third
    /// has hues 0 and 270, whose difference wraps to -90. Results are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 50, 0, -2.5, 4.3065)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_published_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, ColorDifference.Ciede2000((l1, a1, b1), (l2, a2, b2)), 3);

    [Fact]
    public void Every_fruit_look_and_shop_fruit_colour_differs_from_every_leaf_colour_of_every_island()
    {
        var host = GeneratedLevelTests.StartGame(1);
        var table = host.Runtime.FindAll<IslandThemeTable>().Single();
        var fruitColors = FruitColors(host.Runtime).ToList();
        foreach (var item in host.Runtime.FindAll<ShopCatalog>().Single().items.Where(i => i.kind == "fruit")) fruitColors.Add(($"shop {item.id}", item.color));
        // Proves the "fruit" filter found shop items. If it matched nothing, the shop colours
        // would go unchecked and the test would still pass.
        Assert.Contains(fruitColors, f => f.Item1 == "shop gold_fruit");
        var close = new List<string>();
        foreach (var theme in table.themes)
        {
            Assert.NotEmpty(theme.leaves);
            foreach (var leaf in theme.leaves)
                foreach (var (what, color) in fruitColors)
                {
                    var d = ColorDifference.Ciede2000(color, leaf);
                    // Close pairs are gathered instead of failing at once, so one run names every
                    // clash.
                    if (d < MinDifference) close.Add($"{what} and a leaf of {theme.name}: {d:0.0}");
                }
        }
        Assert.True(close.Count == 0, string.Join("\n", close));
    }

    // Every fruit look's skin colours as a grown fruit shows them (its little leaf and navel aside).
    private static IEnumerable<(string, Color)> FruitColors(Runtime runtime)
    {
        // The looks hang on the fruit component, so a fruit is made from its template to read
        // them. Inactive renderers are included below, as a look need not be switched on to be
        // checked.
        var fruit = runtime.Instantiate(runtime.Templates["picking/fruit"], Vector3.Zero, Quaternion.Identity).GetComponent<LeafAttributes>()!;
        foreach (var look in fruit.levelFruit)
        {
            var renderers = new List<MeshRenderer>();
            look.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
                if (r.material != null && r.SceneObject.Name != "Leaf" && r.SceneObject.Name != "Navel")
                    yield return ($"{look.Name} {r.SceneObject.Name}", r.material.Color);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(14)]
    public void A_tree_s_leaves_bush_and_shaken_leaves_wear_the_colours_of_the_island_it_grows_on(int level)
    {
        var host = GeneratedLevelTests.StartGame(level);
        var runtime = host.Runtime;
        var theme = runtime.Unique<IslandTheming>()!.CurrentTheme;
        var tree = GeneratedLevelTests.GrowTree(host);
        var clusters = new List<LeafBranchAttribute>();
        tree.GetComponentsInChildren(clusters);
        Assert.NotEmpty(clusters);
        foreach (var c in clusters)
        {
            var leaves = new List<MeshRenderer>();
            c.leafBranchHolder.GetComponentsInChildren(leaves);
            Assert.NotEmpty(leaves);
            // This asks for exact membership in the palette, not for a near colour, so a tint
            // applied to the material would fail.
            Assert.All(leaves, l => Assert.Contains(l.material!.Color, theme.leaves));
        }
        var bush = new List<MeshRenderer>();
        runtime.Unique<SeedThrowingSystem>()!.BaseBush!.GetComponentsInChildren(bush, includeInactive: true);
        Assert.NotEmpty(bush);
        // The bush has a palette of its own, separate from the leaves.
        Assert.All(bush, b => Assert.Contains(b.material!.Color, theme.bushes));

        var shaker = runtime.Unique<LeafShaker>()!;
        // The shake comes first because the colour read next is the one the shaker's leaves have
        // after shaking at this cluster.
        shaker.ShakeAt(clusters[0].Transform.Position);
        Assert.Contains(shaker.leaves!.material!.Color, theme.leaves);
    }
}
