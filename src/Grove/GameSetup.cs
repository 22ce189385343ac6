using Grove.Engine;

namespace Grove;

/// <summary>What the game brings to a run: its component classes, its services and its drivers.</summary>
internal static class GameSetup
{
    /// <summary>Saved counts: a negative value there can only be damage, and the store treats it so.</summary>
    public static readonly string[] SavedCounts = ["coins", "levelIndexDisplayed"];

    public static void RegisterTypes() => Grove.Game.GameTypes.Register(Grove.Render.SpritePainters.Names);

    /// <summary>The per-frame input driver for --autoplay; null when the player drives.</summary>
    public static Action<Runtime>? CreateDriver(LaunchOptions options)
    {
        if (options.Moment != null) return new Grove.Game.MomentDriver(options.Moment).Drive;
        if (!options.Autoplay && options.Levels == null) return null;
        // Without --autoplay the player plays and the driver only counts levels for --levels.
        return new Grove.Game.AutoPlayer(options.Autoplay, options.Levels).Drive;
    }
}
