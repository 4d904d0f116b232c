namespace Divuvo.Meta.RemoteConfig;

/// <summary>The rent path's answer for one restart.</summary>
public struct DivuvoRentPathVerdict
{
    public DivuvoRentWindowKind Kind;
    public int Ship;
    public DivuvoRentOfferSkip Skip;
    public bool NeedsAdSlot;
    public bool Row;
    public bool DayMayRun;
    public bool NewcomerOpen;
    public bool OrderLeft;
}
