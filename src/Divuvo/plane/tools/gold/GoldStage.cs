namespace Divuvo.Plane.Tools.Gold;

/// <summary>Where the gold coat is in its life.</summary>
internal enum GoldStage
{
    /// <summary>No coat.</summary>
    None = 0,

    /// <summary>The coat spreads from the tapped point.</summary>
    Spreading = 1,

    /// <summary>The plane is covered: heavy, it descends and falls.</summary>
    Heavy = 2,

    /// <summary>The golden plane is in the sea and sinks.</summary>
    Sea = 3,
}
