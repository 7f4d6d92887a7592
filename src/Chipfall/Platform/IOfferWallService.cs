namespace Chipfall.Platform;

/// <summary>The advertising offer wall as the game uses it: start a session, hear of rewards, show the wall.</summary>
public interface IOfferWallService
{
    void BeginSession(int applicationId, bool standardVideos, bool rewardedVideos, bool offerWall);
    /// <summary>The handler is called with the reward amount when the service reports a completed offer.</summary>
    void SetOfferWallRewardHandler(Action<int> handler);
    void ShowOfferWall();
}
