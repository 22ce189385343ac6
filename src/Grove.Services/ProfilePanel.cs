using System.Globalization;
using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// The profile panel: opened from the profile button (or the title), closed by its close button
/// (or Escape, through the game's screens). The player types their name and picks an avatar here,
/// and reads their record. The typed name is the offline service's profile name, so a log-in
/// stores it as the service's own. The log-in button turns into a log-out once logged in; Share
/// shares the game's link and leaves a card with the latest kept tree in the data folder.
/// </summary>
public sealed class ProfilePanel : Component
{
    public const string NameKey = "profile.name";
    public const string AvatarKey = "profile.avatar";

    [Required] public SceneObject panel = null!;
    public UiText? logInLabel;
    [PlayerText] public string logInText = "Log in";
    [PlayerText] public string logOutText = "Log out";

    public UiTextField? nameField;
    public UiImage? avatar;

    /// <summary>The profile button in play, which wears the chosen avatar too.</summary>
    public UiImage? buttonPicture;

    /// <summary>The painted avatars, by sprite name, in the order the arrows step through them.</summary>
    public string[] avatars = [];

    public UiText? levelsValue;
    public UiText? fruitsValue;
    public UiText? coinsValue;
    public UiText? treesValue;

    /// <summary>The panel's buttons in keyboard order, its focus frame, the button Escape presses and its opaque ground: the game's screens walk it like their own.</summary>
    public UiButton[] buttons = [];
    public UiImage? focusRing;
    public UiButton? closeButton;
    public UiImage? backdrop;

    private bool labelLoggedIn;
    private bool labelSet;

    protected override void OnStart()
    {
        var manager = Runtime.Unique<FacebookManager>();
        if (Alive(manager)) manager!.LoggedOut += ShowStored;
        if (Alive(nameField)) nameField!.Submitted += UseName;
        ShowAvatar();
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
        if (Alive(manager) && Alive(manager!.userEmail)) manager.userEmail!.text = loggedIn ? manager.GetUsereEmail() : "";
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

    public void EditName() => nameField?.BeginEditing();

    public void NextAvatar() => StepAvatar(1);

    public void PreviousAvatar() => StepAvatar(-1);

    /// <summary>The chosen avatar, kept within the painted ones (a save from a build with more reads as the first).</summary>
    public int AvatarIndex
    {
        get
        {
            var i = Store.GetInt(AvatarKey);
            return i >= 0 && i < avatars.Length ? i : 0;
        }
    }

    /// <summary>The name the player typed; a save from before typing shows the name its log-in stored, unless that is the built-in stand-in.</summary>
    public string PlayerName()
    {
        if (Store.TryGetString(NameKey, out var typed)) return typed;
        var manager = Runtime.Unique<FacebookManager>();
        var stored = Alive(manager) ? manager!.GetUserName() : "";
        return stored == LocalProfile.Default().Name ? "" : stored;
    }

    /// <summary>
    /// Shares the link through the service, as before, and makes the share card: the latest kept
    /// tree, the level and the name, as a PNG in the data folder; a short text goes on the clipboard.
    /// </summary>
    public void Share()
    {
        var manager = Runtime.Unique<FacebookManager>();
        if (Alive(manager)) manager!.ShareOnFacebook();
        var level = Math.Max(0, Store.GetInt("levelIndexDisplayed")) + 1;
        try
        {
            var card = ShareCard.Make(ShareCard.LatestTree(TreesFolder), level, PlayerName());
            var path = ShareCard.Save(card, Runtime.DataDirectory);
            Log.Write("Share card saved: " + path);
            var link = Alive(manager) ? manager!.appURL_Android : "";
            Runtime.Display.CopyToClipboard(Runtime.Strings.Format("I am growing trees on level {0} of Grove! {1}", level, link).TrimEnd());
            Runtime.Notices.Show(Runtime.Strings.Format("Share card saved in {0}; the text is copied", path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Share card not saved: " + e.Message);
            Runtime.Notices.Show(Runtime.Strings["The share card could not be saved"]);
        }
    }

    private string TreesFolder => Path.Combine(Runtime.DataDirectory, "trees");

    private void StepAvatar(int direction)
    {
        if (avatars.Length == 0) return;
        Store.SetInt(AvatarKey, ((AvatarIndex + direction) % avatars.Length + avatars.Length) % avatars.Length);
        ShowAvatar();
    }

    private void UseName(string name)
    {
        Store.SetString(NameKey, name);
        Runtime.Unique<FacebookManager>()?.UseProfileName(name);
    }

    private void ShowAvatar()
    {
        if (avatars.Length == 0) return;
        var sprite = Sprite.Named(avatars[AvatarIndex]);
        if (Alive(avatar)) avatar!.sprite = sprite;
        if (Alive(buttonPicture)) buttonPicture!.sprite = sprite;
    }

    // What the save holds shows at once, before any answer comes.
    private void ShowStored()
    {
        if (Alive(nameField) && !nameField!.Editing) nameField.SetText(PlayerName());
        ShowAvatar();
        Show(levelsValue, PlayerRecord.LevelsFinished(Store));
        Show(fruitsValue, PlayerRecord.FruitsPicked(Store));
        Show(coinsValue, PlayerRecord.CoinsEarned(Store));
        Show(treesValue, PlayerRecord.TreesKept(Store, TreesFolder));
        labelSet = false;
    }

    private static void Show(UiText? text, int value)
    {
        if (Alive(text)) text!.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
