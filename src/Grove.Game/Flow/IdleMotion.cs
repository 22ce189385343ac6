using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Tells the window each frame whether nothing moves but what moves by itself while nobody plays:
/// the sway, the leaf clusters, water, ambient scenery, looping glows and the tutorial's hand. The
/// window may then calm its frame rate; anything the player is watching happen keeps it full.
/// </summary>
[Unique]
[UpdateOrder(Order)]
public sealed class IdleMotion : Component
{
    /// <summary>After everything else: the decision reads the frame's final state.</summary>
    public const int Order = 1000;

    protected override void OnUpdate() => Runtime.Display.OnlyIdleMotion = OnlyIdle(Runtime);

    protected override void OnDestroyed() => Runtime.Display.OnlyIdleMotion = false;

    /// <summary>False while a seed flies, a tree grows, a fruit is held or falls, coins fly or count, a burst of particles is in the air, a screen or the stage moves on, or the board fills.</summary>
    public static bool OnlyIdle(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Ui.Fade.IsRunning || BurstInFlight(runtime)) return false;
        var game = runtime.Unique<GameManagement>();
        if (!Alive(game)) return true;
        var seed = runtime.Unique<SeedThrowingSystem>();
        var stage = runtime.Unique<RootPositionChanging>();
        var ui = runtime.Unique<UiManaging>();
        var playing = !game!.TreeState && !game.LevelEndState;
        if (playing && Alive(seed) && (seed!.SeedThrown || seed.RaiseTree)) return false;
        var picker = runtime.Unique<RaycastingSystem>();
        if (Alive(picker) && (Alive(picker!.currentLeafAttr) || FruitFalling(picker))) return false;
        if (Alive(ui) && (!ui!.CountDone || (ui.Levelcomplete && !ui.NextLevelButton.IsShown))) return false;
        return !Alive(stage) || stage!.GotDestination;
    }

    // A torn fruit is held by the picker until it pays, when it goes out of sight.
    private static bool FruitFalling(RaycastingSystem picker)
    {
        var holder = picker.Transform;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<LeafAttributes>() is { FallenState: true }) return true;
        }
        return false;
    }

    // A looping emitter (a waiting seed's glow, the board's sparkles) is idle motion; a burst is an event.
    private static bool BurstInFlight(Runtime runtime)
    {
        foreach (var burst in runtime.Rendering.Particles)
            if (!burst.looping && burst.IsActiveAndEnabled && burst.AliveCount > 0) return true;
        return false;
    }
}
