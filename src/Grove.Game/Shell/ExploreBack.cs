using Grove.Engine;

namespace Grove.Game;

/// <summary>In the explore scenes (map, walk): Escape or the back button returns to the game's title; a kept picture open on the map closes first.</summary>
public sealed class ExploreBack : Component
{
    protected override void OnUpdate()
    {
        if (!Controls.BackPressed(Input)) return;
        var map = Runtime.FindFirst<LevelMapNodes>();
        if (map != null && map.PictureOpen) map.ClosePicture();
        else Back();
    }

    public void Back()
    {
        Runtime.Flags.Remove(GameShell.SkipTitleFlag);
        Runtime.LoadScene(0);
    }
}
