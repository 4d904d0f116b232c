namespace Divuvo.Meta.RemoteConfig;

/// <summary>What the host knows at one restart for the day offer. Times in seconds; NaN when unknown or never.</summary>
public struct DivuvoRentOfferFacts
{
    public bool RentNeedsVideo;
    public bool WindowFree;
    public bool AfterOtherWindow;
    public bool TutorialPending;
    public double SessionSeconds;
    public int ShownThisSession;
    public double SinceNoSeconds;
    public int AdDueRestarts;
    public bool ShipAvailable;
    public bool Offline;
    public bool VideoReady;
}
