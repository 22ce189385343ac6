using Grove.Engine;

namespace Grove.Game;

/// <summary>Shows the level number the player sees ("Level 3"); rebuilds its text only when the number changes.</summary>
public sealed class LevelLabel : Component
{
    /// <summary>The label with {0} where the number goes.</summary>
    [PlayerText] public string format = "Level {0}";
    private UiText? label;
    private int shown = -1;

    protected override void OnStart() => label = GetComponent<UiText>();

    protected override void OnUpdate()
    {
        var gm = Runtime.Unique<GameManagement>();
        if (gm == null || label == null) return;
        var n = gm.levelIndexDisplayed + 1;
        if (n == shown) return;
        shown = n;
        label.SetText(format, n);
    }
}
