namespace Grove.Engine;

/// <summary>Hands loaded content to a runtime: its scene list and its templates by name.</summary>
public static class ContentInstaller
{
    /// <summary>Replaces the scene list; templates are added by name, over any of the same name.</summary>
    public static void Install(Runtime runtime, ContentSet content)
    {
        runtime.ReplaceScenes(content.Scenes);
        foreach (var (name, template) in content.Templates) runtime.Templates[name] = template;
        runtime.Audio.Library = content.Sounds;
        runtime.Strings.Tables = content.Strings;
    }
}
