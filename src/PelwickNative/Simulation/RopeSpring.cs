namespace PelwickNative.Simulation;

/// <summary>One segment of a rope between two slots; pulls when stretched, goes slack when pushed.</summary>
internal struct RopeSpring
{
    public int A, B;
    /// <summary>m.</summary>
    public float RestLength;
    public float Stiffness;
    /// <summary>Breaking strain.</summary>
    public float Strength;
    public bool Active;
}
