/*
 * Opens the level map in a running ShellGame whose store and tree folder were filled beforehand,
 * then taps its nodes. The saved index 2 counts from zero, so level 3 is the one to play and
 * levels 1 and 2 carry stars. A tap on a finished level opens its newest saved picture, and Escape
 * closes the picture while the map stays.
 */
using Grove.Engine;
using Grove.Game;
using Grove.Game.Tests.Shell;

namespace Grove.Game.Tests.Map;

public sealed class LevelMapNodesTests
{
    [Fact]
    public void The_map_numbers_its_levels_and_a_tap_on_a_finished_one_shows_its_latest_kept_tree_until_escape()
    {
        var store = new MemoryStore();
        store.SetInt("levelIndexDisplayed", 2);
        using var g = new ShellGame(store);
        var trees = Directory.CreateDirectory(Path.Combine(g.DataDir, "trees")).FullName;
        // Each picture has its own width, so the width shown later tells which file was picked: 6
        // means the newer one of level 1.
        File.WriteAllBytes(Path.Combine(trees, "level1-20260101-100000.png"), Picture.Solid(4, 4, Color.White).EncodePng());
        File.WriteAllBytes(Path.Combine(trees, "level1-20260102-090000.png"), Picture.Solid(6, 6, Color.White).EncodePng());
        // The newest file overall, and its name also begins with "level1": matching by that prefix
        // alone would show width 8 for level 1.
        File.WriteAllBytes(Path.Combine(trees, "level10-20260103-090000.png"), Picture.Solid(8, 8, Color.White).EncodePng());
        g.Shell.ExploreMap();
        g.Host.Step(3);

        var map = g.Runtime.FindFirst<LevelMapNodes>()!;
        Assert.Equal(3, map.CurrentLevel);
        var numbers = g.Runtime.FindAll<UiText>().Where(t => t.SceneObject.Name == "Number" && t.IsShown).Select(t => t.text).ToList();
        Assert.Equal(Enumerable.Range(1, map.NodeCount).Select(i => i.ToString()), numbers);
        Assert.Equal(2, g.Runtime.FindAll<UiImage>().Count(i => i.SceneObject.Name == "Star"));

        var points = g.Runtime.FindAll<MapTapTarget>();
        points[2].onTap.Invoke();
        Assert.False(map.PictureOpen, "the level to play has no picture yet");
        points[0].onTap.Invoke();
        Assert.True(map.PictureOpen);
        Assert.Equal(6, map.pictureImage.sprite!.Picture!.Width);

        g.Key(Key.Escape);
        Assert.False(map.PictureOpen);
        Assert.NotNull(g.Runtime.FindFirst<LevelMapNodes>());
    }
}
