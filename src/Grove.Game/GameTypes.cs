using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Everything the game's content can name, registered before content is read: the component
/// classes of the game and its services, the procedural textures, and the sprite painters of the
/// renderer when one runs. The program, the tests and the benches all start here; calling it
/// again adds nothing.
/// </summary>
public static class GameTypes
{
    /// <param name="painters">The renderer's sprite painters; without them a content check accepts any painter name.</param>
    public static void Register(IEnumerable<string>? painters = null)
    {
        ComponentTypes.Register(typeof(GameManagement).Assembly);
        ComponentTypes.Register(typeof(com.quorvane.SDK.FacebookAnalyticsManager).Assembly);
        GameTextures.Register();
        if (painters != null) Sprite.RegisterPainters(painters);
    }
}
