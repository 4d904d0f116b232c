namespace Divuvo.Plane;

/// <summary>How far the throw of a new plane has come.</summary>
internal enum DivuvoPlaneThrowStage
{
    None = 0,
    /// <summary>Waiting for a place to grab the plane.</summary>
    Armed = 1,
    /// <summary>Held and flung, waiting for the first native tick.</summary>
    Taken = 2,
    Flying = 3,
}
