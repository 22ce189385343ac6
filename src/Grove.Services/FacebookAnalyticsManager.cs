using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// The game's analytics facade: level events become app events of the social-network SDK.
/// Sending is fire and forget. One lives for the whole run; a copy made by a later scene load
/// removes its own object.
/// </summary>
[Unique(KeptForRun = true)]
public sealed class FacebookAnalyticsManager : Component
{
    private ISocialSdk sdk = null!;

    protected override void OnCreate() => sdk = Sdks.SocialFor(Runtime);

    public void FBALevelStart(int currentLevel) => sdk.LogAppEvent("Level Start", currentLevel);

    public void FBALevelComplete(int currentLevel) => sdk.LogAppEvent("Level Achieved", currentLevel);

    public void FBRewardedVideoAd(string adType) => sdk.LogAppEvent("RewardedVideoAd_" + adType, 1f);
}
