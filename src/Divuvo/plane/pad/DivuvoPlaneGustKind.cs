namespace Divuvo.Plane;

/// <summary>What a wind press blows at the plane's height.</summary>
public enum DivuvoPlaneGustKind
{
    /// <summary>A headwind gust that lifts the wing by the air it meets.</summary>
    Gust,

    /// <summary>A rising column of air above the low clouds, lifting the plane itself.</summary>
    Updraft,

    /// <summary>The jet stream high up: a long, swelling, pulsing headwind.</summary>
    Jet,
}
