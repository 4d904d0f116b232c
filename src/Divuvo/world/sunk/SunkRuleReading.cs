namespace Divuvo.World.Sunk;

/// <summary>One verdict of the sunk rule over the ship's counted hull points.</summary>
public struct SunkRuleReading
{
    /// <summary>The whole counted hull lies more than 6 m below the surface.</summary>
    public bool Submerged;

    /// <summary>The ship counts as sunk.</summary>
    public bool Sunk;

    /// <summary>Highest counted point minus the surface height, metres.</summary>
    public float TopAboveSea;

    /// <summary>Share of counted points more than 3 m below the surface, 0..1.</summary>
    public float DeepShare;

    /// <summary>Counted points with a finite height.</summary>
    public int Counted;

    /// <summary>The afloat-tilt exception cleared <see cref="Sunk"/>.</summary>
    public bool Afloat;
}
