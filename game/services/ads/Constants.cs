namespace CakeGame;

public static class Constants
{
    /// <summary>The result of an ad show request, handed from the bridge to the facade.</summary>
    public enum AdsStatus
    {
        /// <summary>Nothing loaded although the network is reachable (a load has been asked for).</summary>
        NotAvailable = 0,
        /// <summary>Nothing loaded and the network is not reachable.</summary>
        NotInternet = 1,
        /// <summary>A rewarded video was closed.</summary>
        Cancel = 2,
        /// <summary>A rewarded video earned its reward, an interstitial closed, or a banner loaded.</summary>
        Completed = 3,
    }
}
