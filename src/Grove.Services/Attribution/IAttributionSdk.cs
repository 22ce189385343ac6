namespace com.quorvane.SDK;

/// <summary>What the attribution wrapper needs of an install-attribution SDK.</summary>
public interface IAttributionSdk
{
    void SetDeveloperKey(string developerKey);

    void SetDebugMode(bool enabled);

    void SetAppIdentifier(string appIdentifier);

    /// <summary>Starts the SDK; its callbacks go to the scene object named <paramref name="callbackReceiver"/>.</summary>
    void Start(string developerKey, string callbackReceiver);
}
