namespace Divuvo.Shipyard.Draw.Drawn;

public static partial class ShipyardDrawn
{
    /// <summary>Maps metres of a drawing to canvas pixels at 16 px per metre: X(x) = (Left + x)·16,
    /// Y(y) = (TopM − y)·16 (canvas y grows downward). Hulls use Left 1.5 and heights above the keel.</summary>
    public readonly record struct Mapping(float Left, float TopM)
    {
        public float X(float x) => (Left + x) * 16f;
        public float Y(float y) => (TopM - y) * 16f;
    }
}
