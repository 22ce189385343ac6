namespace com.quorvane.SDK;

/// <summary>What the attribution wrapper needs of an install-attribution SDK.</summary>
public interface IAttributionSdk
{
    public void SetDeveloperKey(string developerKey);

    public void SetDebugMode(bool enabled);

    public void SetAppIdentifier(string appIdentifier);

    /// <summary>Starts the SDK; its callbacks go to the scene object named <paramref name="callbackReceiver"/>.</summary>
    public void Start(string developerKey, string callbackReceiver);
}
