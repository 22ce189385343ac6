using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One tab of a screen in groups (the settings' Sound, Display, Play): chosen, it shows its group's
/// rows and hides those of the tabs beside it, so each group has the card to itself and its rows
/// stay large at any window shape or text size. The focus reaching a tab by Left/Right chooses it.
/// </summary>
public sealed class ScreenTab : Component
{
    /// <summary>What this tab's group shows: its rows and their titles.</summary>
    public SceneObject[] shows = [];

    public UiImage? face;
    public UiText? label;
    public Color color = new(0.851f, 0.784f, 0.682f, 1f);
    public Color chosenColor = new(0.357f, 0.525f, 0.690f, 1f);
    public Color textColor = new(0.29f, 0.173f, 0.078f, 1f);
    public Color chosenTextColor = Color.White;

    /// <summary>The tab chosen when the screen is first built.</summary>
    public bool startsChosen;

    public bool Chosen { get; private set; }

    // Known from the start, so the panel's first focus already lands on the chosen tab.
    protected override void OnCreate() => Chosen = startsChosen;

    protected override void OnStart() => Show(Chosen);

    public void Choose()
    {
        foreach (var tab in Siblings()) tab.Show(tab == this);
    }

    private void Show(bool chosen)
    {
        Chosen = chosen;
        foreach (var o in shows)
            if (o != null) o.SetActive(chosen);
        if (Alive(face)) face!.color = chosen ? chosenColor : color;
        if (Alive(label)) label!.color = chosen ? chosenTextColor : textColor;
    }

    private IEnumerable<ScreenTab> Siblings()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            yield return this;
            yield break;
        }
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var tab = parent.GetChild(i).SceneObject.GetComponent<ScreenTab>();
            if (tab != null) yield return tab;
        }
    }
}
