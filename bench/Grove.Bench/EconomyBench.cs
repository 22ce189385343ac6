using System.Globalization;
using Grove.Engine;
using Grove.Game;

namespace Grove.Bench;

/// <summary>
/// Whether the shop keeps a next thing to earn: the self-player plays levels 1 to 200 headless on one
/// save, and after each level a scripted buyer buys the cheapest item on sale it can afford. Prints
/// the most levels played between two purchases, the items owned at level 200, the dearest cheapest
/// item seen against what its level paid, the levels to the next item from every level (one digit a
/// level, 1 to 200) and the items owned and coins left every 20 levels.
/// </summary>
internal static class EconomyBench
{
    private const int Levels = 200;

    public static void Run(ContentSet content)
    {
        var store = new MemoryStore();
        using var runtime = new Runtime(new RuntimeOptions { Store = store, Log = Log.Null, Seed = 5, Flags = [GameShell.SkipTitleFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);
        var host = new HeadlessHost(runtime, 540, 960);
        var player = new AutoPlayer(plays: true, levelsToPlay: null);
        host.BeforeFrame = player.Drive;

        var lastPurchase = 0;
        var longestGap = 0;
        var worstShare = 0.0;
        var coinsBefore = 0;
        var wasEnded = false;
        var played = 0;
        var curve = new List<string>();
        var purchases = new List<int>();
        for (var frame = 0; played < Levels && frame < Levels * 60 * 120; frame++)
        {
            host.Step();
            var game = runtime.Unique<GameManagement>()!;
            var ended = game.LevelEndState;
            if (ended && !wasEnded)
            {
                played = game.LevelNumber;
                var shop = runtime.Unique<Shop>()!;
                var pay = game.coins - coinsBefore;
                var cheapest = shop.Buyable().FirstOrDefault();
                if (cheapest != null && pay > 0) worstShare = Math.Max(worstShare, shop.PriceOf(cheapest) / (double)pay);
                if (cheapest != null && shop.PriceOf(cheapest) <= game.coins && shop.Buy(cheapest))
                {
                    longestGap = Math.Max(longestGap, played - lastPurchase);
                    lastPurchase = played;
                    purchases.Add(played);
                }
                coinsBefore = game.coins;
                if (played % 20 == 0)
                    curve.Add(string.Create(CultureInfo.InvariantCulture, $"{played}:{shop.OwnedCount}/{game.coins}"));
            }
            wasEnded = ended;
        }
        longestGap = Math.Max(longestGap, played - lastPurchase);
        Figures.Line("economy_levels_played", played);
        Figures.Line("max_levels_to_next_item", longestGap);
        Figures.Line("items_owned_at_level_200", runtime.Unique<Shop>()!.OwnedCount);
        Figures.Line("max_cheapest_item_in_level_pays", Math.Round(worstShare, 2));
        Console.WriteLine("economy_curve=" + string.Join(" ", curve) + "  (level:owned/coins left)");
        // From level L, the levels still to finish (L itself included) before the next purchase; '-' when none comes.
        var toNext = new System.Text.StringBuilder();
        for (var level = 1; level <= played; level++)
        {
            var next = purchases.FindIndex(p => p >= level);
            toNext.Append(next < 0 ? "-" : Math.Min(9, purchases[next] - level + 1).ToString(CultureInfo.InvariantCulture));
        }
        Console.WriteLine("levels_to_next_item=" + toNext + "  (levels 1.." + played.ToString(CultureInfo.InvariantCulture) + ")");
    }
}
