namespace com.quorvane.SDK;

/// <summary>
/// The attribution service's identity for this app. Secret-ish: nothing may log or journal
/// these values, so this class deliberately has no ToString of its own.
/// </summary>
public sealed class AttributionSettings
{
    public string DeveloperKey { get; set; } = "";

    public string AppIdentifier { get; set; } = "";
}
