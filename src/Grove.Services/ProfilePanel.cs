using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// The profile panel: opened from the profile button (or the title), closed by its close button
/// (or Escape, through the game's screens). It shows what the log-in stored, even from an earlier run, and its log-in button
/// turns into a log-out once logged in.
/// </summary>
public sealed class ProfilePanel : Component
{
    [Required] public SceneObject panel = null!;
    public UiText? logInLabel;
    [PlayerText] public string logInText = "Log in";
    [PlayerText] public string logOutText = "Log out";
    [PlayerText] public string notLoggedInText = "Not logged in";

    private Sprite? emptyPicture;
    private bool labelLoggedIn;
    private bool labelSet;

    protected override void OnStart()
    {
        var manager = Runtime.Unique<FacebookManager>();
        if (Alive(manager) && Alive(manager!.userProfilePicture)) emptyPicture = manager.userProfilePicture!.sprite;
        if (Alive(manager)) manager!.LoggedOut += ShowStored;
    }

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        var manager = Runtime.Unique<FacebookManager>();
        var loggedIn = Alive(manager) && manager!.IsLogInRemembered();
        if (labelSet && loggedIn == labelLoggedIn) return;
        labelSet = true;
        labelLoggedIn = loggedIn;
        if (Alive(logInLabel)) logInLabel!.text = loggedIn ? logOutText : logInText;
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (!SceneObject.Alive(panel)) return;
        if (!panel.ActiveSelf) Runtime.Ui.Fade.CutScreen();
        panel.SetActive(true);
        ShowStored();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Runtime.Ui.Fade.CutScreen();
        panel.SetActive(false);
    }

    public bool IsOpen => SceneObject.Alive(panel) && panel.ActiveSelf;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Scene bindings call operations on a component instance.")]
    public void LogInOrOut()
    {
        var manager = Runtime.Unique<FacebookManager>();
        if (!Alive(manager)) return;
        if (manager!.IsLogInRemembered()) manager.LogOutFacebook();
        else manager.LogInFacebook();
    }

    // What an earlier run's log-in stored shows at once, before any answer comes.
    private void ShowStored()
    {
        var manager = Runtime.Unique<FacebookManager>();
        if (!Alive(manager)) return;
        var name = manager!.GetUserName();
        if (Alive(manager.userName)) manager.userName!.text = name.Length > 0 ? name : manager.IsLogInRemembered() ? "" : notLoggedInText;
        if (Alive(manager.userEmail)) manager.userEmail!.text = manager.GetUsereEmail();
        if (Alive(manager.userProfilePicture)) manager.userProfilePicture!.sprite = manager.GetUserProfilePicture() ?? emptyPicture;
        labelSet = false;
    }
}
