/*
 * Carries one restart's circumstances from the caller into Decide and the due tests, which only
 * read them.
 */
namespace Divuvo.Meta.RemoteConfig;

/// <summary>What the host knows at one restart for the guide. Seconds; NaN when never.</summary>
public struct DivuvoDudazudFacts
{
    public bool OwnRestart;
    public bool InterDue;
    public bool RentNeedsVideo;
    public bool WindowFree;
    public bool AfterOtherWindow;
    public bool TutorialPending;
    public bool Offline;
    public bool VideoReady;
    public double SessionSeconds;
    /// <summary>
    /// NaN must be set explicitly: a field left at 0 reads as a window just closed and fails a gap
    /// of 120.
    /// </summary>
    public double SinceWindowSeconds;
    public bool FirstLaunch;
    public int WindowsThisLaunch;
    public long RestartsLifetime;
    public long SinksLifetime;
    public long Now;
    public bool TitanicTaken;
    public bool WorldEverRented;
    public bool WorldForRent;
    public bool InSea;
    public bool HeliEverRented;
    public bool HeliForRent;
}
