/*
 * Checks the lifetime counts kept in the store: levels finished, fruits picked, coins earned and
 * trees kept. One test plays a level in a `FlowScene` and reads the counts back; the other calls
 * `PlayerRecord` directly on a store and a temporary folder.
 */
using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Game.Tests.Flow;

public sealed class PlayerRecordTests
{
    /// <summary>A three-fruit level within par pays 30 and a bonus of 15; each count grows from where the save stands.</summary>
    [Theory]
    // A save from before the record: levels from the level reached, coins from those held, fruits from nothing.
    [InlineData(false, 4, 200, 5, 3, 245)]
    [InlineData(true, 4, 200, 11, 10, 545)]
    public void A_finished_level_adds_to_the_record_and_a_save_without_one_starts_from_what_it_tells(
        bool hasRecord, int levelIndexDisplayed, int coins, int levels, int fruits, int earned)
    {
        var store = new MemoryStore();
        store.SetInt("levelIndexDisplayed", levelIndexDisplayed);
        store.SetInt("coins", coins);
        if (hasRecord)
        {
            // These differ from the level and coins set above, so the results tell which source
            // was used: 10 + 1, 7 + 3 and 500 + 45 with a record, against 4 + 1, 0 + 3 and 200 +
            // 45 without one.
            store.SetInt(PlayerRecord.LevelsFinishedKey, 10);
            store.SetInt(PlayerRecord.FruitsPickedKey, 7);
            store.SetInt(PlayerRecord.CoinsEarnedKey, 500);
        }
        var s = new FlowScene(store, parTimePerFruit: 4f);
        s.Frames(2);
        s.TapScreen();
        s.Seconds(1.3f);
        s.PickAllFruits(3);
        s.Frames(2);

        Assert.Equal(15, s.Game.levelBonus);
        Assert.Equal(levels, store.GetInt(PlayerRecord.LevelsFinishedKey));
        Assert.Equal(fruits, store.GetInt(PlayerRecord.FruitsPickedKey));
        Assert.Equal(earned, store.GetInt(PlayerRecord.CoinsEarnedKey));
    }

    [Fact]
    public void Kept_pictures_count_from_the_folder_until_a_count_is_stored_and_a_wrong_kind_of_value_reads_as_none()
    {
        var store = new MemoryStore();
        var folder = Directory.CreateTempSubdirectory("grove-record-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "level1-20270101-101010.png"), []);
            File.WriteAllBytes(Path.Combine(folder, "level2-20270101-111010.png"), []);
            // Shares its name with the second picture but is not a `.png`, so the folder counts as
            // 2 and not 3.
            File.WriteAllBytes(Path.Combine(folder, "level2-20270101-111010.glb"), []);
            Assert.Equal(2, PlayerRecord.TreesKept(store, folder));
            // Differs from the folder's 2, which shows that a stored count wins over the files.
            store.SetInt(PlayerRecord.TreesKeptKey, 7);
            Assert.Equal(7, PlayerRecord.TreesKept(store, folder));
            store.SetString(PlayerRecord.FruitsPickedKey, "many");
            Assert.Equal(0, PlayerRecord.FruitsPicked(store));
            // The sum would pass the top of the range by 4, so it stops at the maximum instead of
            // turning negative.
            Assert.Equal(int.MaxValue, PlayerRecord.Plus(int.MaxValue - 1, 5));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
