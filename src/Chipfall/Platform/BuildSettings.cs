using System.Globalization;
using System.Reflection;

namespace Chipfall.Platform;

/// <summary>
/// Values fixed when the game is built (MSBuild properties OfferWallAppId and StorePayload,
/// e.g. <c>dotnet build -p:OfferWallAppId=4242</c>), read from the assembly's metadata.
/// </summary>
public static class BuildSettings
{
    const string AppIdKey = "Chipfall.OfferWallAppId";
    const string PayloadKey = "Chipfall.StorePayload";
    const string FallbackPayload = "chipfall-seed-store";

    // read once, before any game asks
    static readonly int offerWallAppId;
    static readonly string storePayload;

    /// <summary>The id the offer-wall service knows this game by; 0 when the build was given none.</summary>
    public static int OfferWallAppId => offerWallAppId;

    /// <summary>The tag every purchase carries and is expected back with; never empty.</summary>
    public static string StorePayload => storePayload;

    static BuildSettings()
    {
        string? id = null, payload = null;
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == AppIdKey) id = a.Value;
            else if (a.Key == PayloadKey) payload = a.Value;
        }
        offerWallAppId = int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 0;
        storePayload = string.IsNullOrWhiteSpace(payload) ? FallbackPayload : payload;
    }
}
