using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One row of the settings panel: a switch, a volume or a choice, shown as "Title: value". Its
/// button toggles a switch or steps a choice; a volume has its own − and + buttons, and Left/Right
/// adjust any of them.
/// </summary>
public sealed class SettingRow : Component
{
    public string key = "";
    [PlayerText] public string title = "";
    public UiText? label;

    private int shownValue = int.MinValue;

    private bool IsVolume => GameSettings.IsVolume(key);

    protected override void OnUpdate() => Refresh();

    public void Press()
    {
        if (!IsVolume) Runtime.Unique<GameSettings>()!.Toggle(key);
        Refresh();
    }

    public void Raise() => Adjust(1);

    public void Lower() => Adjust(-1);

    public void Adjust(int direction)
    {
        var settings = Runtime.Unique<GameSettings>()!;
        if (IsVolume || GameSettings.IsChoice(key)) settings.Step(key, direction);
        else settings.Set(key, direction > 0 ? 1 : 0);
        Refresh();
    }

    private void Refresh()
    {
        var settings = Runtime.Unique<GameSettings>();
        if (!Alive(settings) || !Alive(label)) return;
        var value = settings!.Get(key);
        if (value == shownValue) return;
        shownValue = value;
        // The parts go in as words, so the row reads in the current language: "Ton: Aus".
        if (key == GameSettings.Antialiasing && settings.PendsRestart)
            label!.SetText("{0}: {1}, on restart", title, GameSettings.AntialiasingChoices[value].Shown);
        else label!.SetText("{0}: {1}", title, settings.ValueText(key));
    }
}
