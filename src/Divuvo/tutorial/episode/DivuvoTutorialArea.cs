namespace Divuvo.Tutorial;

/// <summary>The part of the galleon a beat aims at.</summary>
public enum DivuvoTutorialArea
{
    None = 0,
    HullBelowWaterline = 1,
    MainmastRig = 2,
    WaterBesideHull = 3,
    BowLine = 4,
}
