using System.Reflection;
using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>
/// Single instances belong to their scene: gone with it, so a reload, a restart or a second run in
/// the same process never reaches a destroyed one.
/// </summary>
public class ReloadTests
{
    /// <summary>Every static field of the game's and the services' classes that holds a component or a runtime.</summary>
    static IEnumerable<FieldInfo> SceneStatics() =>
        new[] { typeof(GameManagement).Assembly, typeof(FacebookAnalyticsManager).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Runtime)));

    static void RunFrames(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++) host.Step();
    }

    [Fact]
    public void Single_instances_are_cleared_with_their_scene_and_a_second_load_plays_a_level()
    {
        Assert.Contains(SceneStatics(), f => f.Name == "nearest");
        foreach (var scene in new[] { "game", "map" })
        {
            var host = ShippedGame.Start();
            var runtime = host.Runtime;
            var index = runtime.Scenes.ToList().FindIndex(s => s.Name == scene);
            runtime.LoadSceneNow(index);
            RunFrames(host, 60);
            runtime.Dispose();
            // Runtimes other tests leave running may hold their own live instances; none may hold one of this.
            foreach (var field in SceneStatics())
            {
                var value = field.GetValue(null);
                Assert.True(value is null || value is Component { IsAlive: true }, $"{field.DeclaringType!.Name}.{field.Name} outlived the {scene} scene");
                Assert.False(ReferenceEquals(value, runtime), $"{field.DeclaringType!.Name}.{field.Name} holds the ended runtime");
            }
        }

        var second = ShippedGame.Start();
        RunFrames(second, 30);
        // F5 and restart load the scene again in the same runtime.
        second.Runtime.LoadSceneNow(0);
        foreach (var field in SceneStatics())
            if (field.GetValue(null) is Component c)
                Assert.True(c.IsAlive && c.Runtime == second.Runtime, $"{field.DeclaringType!.Name}.{field.Name} is a destroyed or foreign instance");

        var player = new AutoPlayer(plays: true, levelsToPlay: 1);
        second.BeforeFrame = player.Drive;
        for (var i = 0; i < 60 * 120 && !second.Runtime.QuitRequested; i++) second.Step();
        Assert.Equal(1, player.CompletedLevels);
        second.Runtime.Dispose();
    }
}
