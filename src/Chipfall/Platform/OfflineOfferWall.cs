using Chipfall.Engine;

namespace Chipfall.Platform;

/// <summary>
/// The offer wall on a machine with no advertising service: it keeps the session's settings,
/// opens nothing and says so. It never reports a reward, so it can never hand one out.
/// </summary>
public sealed class OfflineOfferWall : IOfferWallService
{
    public const string UnavailableText = "The offer wall is not available offline.";

    public bool sessionStarted;
    public bool hasApplicationId;
    public bool standardVideos, rewardedVideos, offerWall;
    public Action<int>? rewardHandler;
    public int showRequests;

    /// <summary>Told, with the text to show, each time the wall is asked for.</summary>
    public event Action<string>? Unavailable;

    public void BeginSession(int applicationId, bool standardVideos, bool rewardedVideos, bool offerWall)
    {
        // the id itself is the service's business: it is kept out of the log
        hasApplicationId = applicationId > 0;
        this.standardVideos = standardVideos;
        this.rewardedVideos = rewardedVideos;
        this.offerWall = offerWall;
        sessionStarted = true;
    }

    public void SetOfferWallRewardHandler(Action<int> handler) => rewardHandler = handler;

    public void ShowOfferWall()
    {
        showRequests++;
        Log.Info(hasApplicationId ? "Offer wall: not available offline" : "Offer wall: not available offline (no application id in this build)");
        Unavailable?.Invoke(UnavailableText);
    }
}
