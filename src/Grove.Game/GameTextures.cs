using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Every procedural texture the game's content can name, registered in one place before content is
/// read: the bark of the branches and the islands' grounds.
/// </summary>
public static class GameTextures
{
    public static void Register()
    {
        BarkTexture.Register();
        GroundTexture.Register();
    }
}
