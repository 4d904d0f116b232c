namespace Divuvo.Quality;

/// <summary>How much the device is asked to draw; the values are the ones quality settings store.</summary>
public enum DivuvoGraphicsTier
{
    Low = 0,
    Balanced = 1,
    High = 2,
    BatterySaver = 3,
}
