/*
 * Plays short levels through a FlowScene and checks that fruits and the par-time bonus reach the
 * coin total, the store and the shown texts exactly once. The tests start from a chosen "coins"
 * value, step frames, tap to begin and wait 1.3 seconds. They then either let PickAllFruits finish
 * the level or drive the game's fruit counters by hand. The expected sums rest on 10 coins a fruit
 * and a bonus of 5 a fruit, so three fruits in time pay 30 + 15 = 45.
 */
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Flow;

public sealed class RewardTests
{
    /// <summary>
    /// The starts probe number handling: (1 &lt;&lt; 24) + 5 is odd and above 2^24, so a float
    /// cannot hold it and a count run through floats would show a wrong number. int.MaxValue - 100
    /// still leaves room for the whole 45.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData((1 << 24) + 5)]
    [InlineData(int.MaxValue - 100)]
    public void The_counter_and_the_board_count_together_in_whole_numbers_to_the_total_and_never_past_it(int start)
    {
        var store = new MemoryStore();
        store.SetInt("coins", start);
        var s = new FlowScene(store, parTimePerFruit: 4f);
        s.Frames(2);
        s.TapScreen();
        s.Seconds(1.3f);
        s.PickAllFruits(3);
        var total = s.Game.coins;
        // The long literal widens the sum, so the expected value cannot wrap near int.MaxValue.
        Assert.Equal(start + 45L, total);

        var boardShown = false;
        // The next-level button marks the end of the count, and the 600-frame cap turns a count
        // that never ends into a failure instead of a hang.
        for (var frame = 0; frame < 600 && !s.Ui.NextLevelButton!.SceneObject.ActiveSelf; frame++)
        {
            s.Frames(1);
            var counter = long.Parse(s.Ui.coinsText!.text);
            var board = long.Parse(s.Ui.levelCompleteCoinsText!.text);
            Assert.InRange(counter, start, total);
            Assert.InRange(board, start, total);
            Assert.Equal(s.Ui.coinsShown, s.Ui.coinsShownLevelComplete);
            boardShown = true;
        }
        // Without this, a button already active before the first pass would skip the loop and its
        // range checks unnoticed.
        Assert.True(boardShown);
        Assert.True(s.Ui.NextLevelButton!.SceneObject.ActiveSelf, "the count never reached its end");
        s.Frames(1);
        Assert.Equal(total.ToString(), s.Ui.coinsText!.text);
        Assert.Equal(total.ToString(), s.Ui.levelCompleteCoinsText!.text);
    }

    /// <summary>A three-fruit level finished within par time, started near the largest total there is.</summary>
    [Theory]
    [InlineData(int.MaxValue, 0)]
    [InlineData(int.MaxValue - 10, 10)] // one fruit below: the other two and the bonus find no room
    [InlineData(int.MaxValue - 20, 20)]
    public void Near_the_largest_total_only_what_was_really_added_flies_counts_and_shows(int start, int added)
    {
        var store = new MemoryStore();
        store.SetInt("coins", start);
        var s = new FlowScene(store, parTimePerFruit: 4f, coinFlights: true);
        s.Frames(2);
        s.TapScreen();
        s.Seconds(1.3f);
        s.PickAllFruits(3);
        Assert.Equal(int.MaxValue, s.Game.coins);
        // At int.MaxValue - 20 the first two fruits take all the room, so 20 fly while the third
        // fruit and the bonus add nothing.
        Assert.Equal(added, s.Ui.CoinsInFlight);
        Assert.Equal(0, s.Game.levelBonus);

        var earnedText = s.Ui.levelCompleteEarnedText!;
        for (var frame = 0; frame < 600 && !s.Ui.NextLevelButton!.SceneObject.ActiveSelf; frame++)
        {
            s.Frames(1);
            Assert.InRange(long.Parse(s.Ui.coinsText!.text), start, int.MaxValue);
            // The slice drops the leading "+", leaving the bare number to parse.
            Assert.InRange(long.Parse(earnedText.text[1..]), 0, added);
        }
        Assert.True(s.Ui.NextLevelButton!.SceneObject.ActiveSelf, "the count never reached its end");
        Assert.Equal("+" + added, earnedText.text);
        Assert.False(s.Ui.levelCompleteBonusText!.SceneObject.ActiveSelf);
        Assert.Equal(int.MaxValue.ToString(), s.Ui.coinsText!.text);
        Assert.Equal(int.MaxValue, store.GetInt("coins"));
        Assert.Empty(s.Lines("LevelBonus"));
    }

    [Fact]
    public void The_board_shows_the_level_number_and_what_this_level_paid_with_its_bonus()
    {
        var store = new MemoryStore();
        store.SetInt("coins", 100);
        var s = new FlowScene(store, parTimePerFruit: 4f);
        s.Frames(2);
        s.TapScreen();
        s.Seconds(1.3f);
        s.PickAllFruits(4);
        Assert.Equal(20, s.Game.levelBonus);
        Assert.Equal(100 + 40 + 20, s.Game.coins);
        // The level's earnings leave out the 100 coins held at the start: 4 * 10 for fruits + 20
        // bonus = 60.
        Assert.Equal(60, s.Game.levelCoinsEarned);
        s.Seconds(3f);
        Assert.Equal("+60", s.Ui.levelCompleteEarnedText!.text);
        Assert.Equal("Level 1 complete!", s.Ui.levelCompleteTitleText!.text);
        Assert.True(s.Ui.levelCompleteBonusText!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Three fruits at 4 seconds each give a par time of 12 seconds, and the two cases fall half a
    /// second either side of it. The 1.3 seconds before the fruits are added must not count, since
    /// 1.3 + 11.5 would already be past par.
    /// </summary>
    [Theory]
    [InlineData(11.5f, true)]
    [InlineData(12.5f, false)]
    public void The_bonus_is_paid_only_when_the_last_fruit_pays_within_the_par_time(float seconds, bool paid)
    {
        var s = new FlowScene(parTimePerFruit: 4f);
        s.Frames(2);
        s.TapScreen();
        s.Seconds(1.3f);
        for (var i = 0; i < 3; i++) s.Game.CountAFruitAdded();
        s.Game.GetTreeState();
        s.Seconds(seconds);
        for (var i = 0; i < 3; i++)
        {
            s.Game.CountAFruitTornFromTree();
            s.Game.IncreaseCoins();
            s.Game.CountAFruitRemoved();
        }
        Assert.Equal(paid ? 45 : 30, s.Game.coins);
        Assert.Equal(paid ? 45 : 30, s.Store.GetInt("coins"));
    }

    [Fact]
    public void Restarts_in_mid_level_never_pay_a_fruit_twice()
    {
        var store = new MemoryStore();
        var s = new FlowScene(store);
        s.Frames(2);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            s.TapScreen();
            s.Seconds(1.3f);
            for (var i = 0; i < 4; i++) s.Game.CountAFruitAdded();
            s.Game.GetTreeState();
            // Each attempt pays two fruits and restarts: the first attempt's two stay paid.
            for (var i = 0; i < 2; i++)
            {
                s.Game.CountAFruitTornFromTree();
                s.Game.IncreaseCoins();
                s.Game.CountAFruitRemoved();
            }
            s.Game.RestartScene();
            s.Frames(2);
        }
        // Three attempts tear six fruits in all, but only the first two pay, so the total is 20
        // and not 60.
        Assert.Equal(20, s.Game.coins);

        // The last attempt finishes the level: four fruits, paid once each.
        s.TapScreen();
        s.Seconds(1.3f);
        s.PickAllFruits(4);
        // Two of these four fruits were paid in the first attempt, so only two add coins here: 20
        // + 20 = 40. The level's own earnings still cover all four.
        Assert.Equal(40, s.Game.coins);
        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal(40, s.Game.levelCoinsEarned);

        // The next level pays in full again.
        s.Seconds(3f);
        s.PressNextLevel();
        s.Seconds(2f);
        s.TapScreen();
        s.Seconds(1.3f);
        s.PickAllFruits(2);
        Assert.Equal(60, s.Game.coins);
        // The per-level earnings start over with the new level, while the total carries on from 40
        // to 60.
        Assert.Equal(20, s.Game.levelCoinsEarned);
    }
}
