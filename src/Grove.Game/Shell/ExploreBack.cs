using Grove.Engine;

namespace Grove.Game;

/// <summary>In the explore scenes (map, walk): Escape or the back button returns to the game's title.</summary>
public sealed class ExploreBack : Component
{
    protected override void OnUpdate()
    {
        if (Controls.BackPressed(Input)) Back();
    }

    public void Back()
    {
        Runtime.Flags.Remove(GameShell.SkipTitleFlag);
        Runtime.LoadScene(0);
    }
}
