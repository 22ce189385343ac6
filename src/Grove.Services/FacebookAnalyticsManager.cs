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
    ISocialSdk sdk = null!;

    protected override void OnCreate() => sdk = Sdks.SocialFor(Runtime);

    public void FBALevelStart(int t_CurrentLevel) => sdk.LogAppEvent("Level Start", t_CurrentLevel);

    public void FBALevelComplete(int t_CurrentLevel) => sdk.LogAppEvent("Level Achieved", t_CurrentLevel);

    public void FBRewardedVideoAd(string t_AdType) => sdk.LogAppEvent("RewardedVideoAd_" + t_AdType, 1f);
}
