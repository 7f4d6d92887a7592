using Chipfall.Session;

namespace Chipfall.Platform;

/// <summary>The offer-wall service this build talks to: the offline one unless another is set.</summary>
public static class OfferWallSdk
{
    /// <summary>The running game's service.</summary>
    public static IOfferWallService Current
    {
        get => GameState.Current.Get<IOfferWallService>() ?? Make();
        set => GameState.Current.Set(value);
    }

    static IOfferWallService Make()
    {
        IOfferWallService s = new OfflineOfferWall();
        GameState.Current.Set(s);
        return s;
    }
}
