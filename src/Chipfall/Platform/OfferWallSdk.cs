namespace Chipfall.Platform;

/// <summary>The offer-wall service this build talks to: the offline one unless another is set.</summary>
public static class OfferWallSdk
{
    static IOfferWallService service;

    public static IOfferWallService Current
    {
        get => service ??= new OfflineOfferWall();
        set => service = value;
    }

    public static void ResetStatics() => service = null;
}
