using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>Picking as a new player does it, on the shipped trees at 540×960.</summary>
public class PickingFeelTests
{
    public static TheoryData<int> Levels() => [1, 2, 3, 4, 5, 8, 17];

    [Theory]
    [MemberData(nameof(Levels))]
    public void After_a_tear_the_other_fruits_are_back_in_place_within_a_third_of_a_second(int level)
    {
        var host = PortraitPlay.GrownTree(level);
        var fruits = PortraitPlay.StandingFruits(host.Runtime);
        var pulled = fruits[0];
        var rest = fruits.ToDictionary(f => f, PortraitPlay.ScreenOf);

        Assert.True(PortraitPlay.DragUntilTorn(host, pulled, rest[pulled], PortraitPlay.AwayFromTrunk(pulled)), "the pulled fruit did not tear");
        host.PointerUp();
        host.Run(0.3f);

        var worst = fruits.Where(f => f != pulled).Select(f => (Fruit: f, Moved: Vector2.Distance(rest[f], PortraitPlay.ScreenOf(f)))).MaxBy(m => m.Moved);
        Assert.True(worst.Moved <= 12f, $"{worst.Fruit.SceneObject.Path} is {worst.Moved:0.0} px from where it rested");
    }

    // The camera closes in on a grown tree: the pull is measured against what the player sees, so a
    // drag of the same pixels still tears a fruit, whatever the view's nearness.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_fruit_tears_within_a_320_pixel_drag_straight_away_from_the_trunk(int level)
    {
        var host = PortraitPlay.GrownTree(level);
        foreach (var fruit in PortraitPlay.StandingFruits(host.Runtime))
        {
            if (fruit.FallenState) continue;
            var from = PortraitPlay.ScreenOf(fruit);
            Assert.True(PortraitPlay.DragUntilTorn(host, fruit, from, PortraitPlay.AwayFromTrunk(fruit), maxPixels: 320f),
                $"{fruit.SceneObject.Path} on level {level} did not tear within 320 px");
            host.PointerUp();
            host.Run(0.6f);
        }
    }
}
