namespace Divuvo.Warmup;

/// <summary>The pieces of the window warm-up, in order.</summary>
public enum WindowWarmPiece
{
    Art,
    Ships,
    Worlds,
    Helis,
    Planes,
    Rent,
    Done,
}
