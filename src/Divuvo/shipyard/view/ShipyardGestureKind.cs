namespace Divuvo.Shipyard.View;

/// <summary>What a pointer held on the board is doing.</summary>
public enum ShipyardGestureKind
{
    None = 0,
    Select = 1,
    Paint = 2,
    Fill = 3,
    Rect = 4,
    Ghost = 5,
    Length = 6,
    Height = 7,
    Pinch = 8,
    CamWait = 9,
    Pan = 10,
    PartDrag = 11,
    PartPress = 12,
    RowScroll = 13,
}
