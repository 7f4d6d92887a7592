using Chipfall.Engine.Scene;
using Chipfall.Platform;

namespace Chipfall.Economy;

/// <summary>Starts the offer-wall session when the game starts and opens the wall on request.</summary>
public class OfferWallLauncher : Component
{
    // made once and handed over again on every start
    static readonly Action<int> rewardHandler = OnOfferWallReward;

    protected override void Start()
    {
        var sdk = OfferWallSdk.Current;
        sdk.BeginSession(BuildSettings.OfferWallAppId, true, true, true);
        sdk.SetOfferWallRewardHandler(rewardHandler);
    }

    public void ShowOfferWall() => OfferWallSdk.Current.ShowOfferWall();

    // Rewards are settled by the service, not here: a report changes no balance.
    static void OnOfferWallReward(int amount) { }
}
