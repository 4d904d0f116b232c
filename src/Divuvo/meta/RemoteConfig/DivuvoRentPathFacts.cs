namespace Divuvo.Meta.RemoteConfig;

/// <summary>What the host knows at one restart for the rent path. <see cref="Now"/> in seconds, <see cref="Day"/> the
/// local day number.</summary>
public struct DivuvoRentPathFacts
{
    public bool OwnRestart;
    public bool AdDue;
    public bool KeepAdSlot;
    public bool RentNeedsVideo;
    public bool WindowFree;
    public bool TutorialPending;
    public bool AfterOtherWindow;
    public int ShownThisSession;
    public int SessionCap;
    public bool Offline;
    public bool VideoReady;
    public long Now;
    public long Day;
    public string? CurrentShip;
    public IReadOnlyList<DivuvoRentPathShip>? Ships;
}
