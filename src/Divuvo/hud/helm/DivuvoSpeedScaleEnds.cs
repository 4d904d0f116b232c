namespace Divuvo.Hud.Helm;

/// <summary>What the marks at the two ends of the speed scale show.</summary>
public enum DivuvoSpeedScaleEnds
{
    /// <summary>A boat going ahead above, one going astern below.</summary>
    Boats = 0,

    /// <summary>A plane with an up arrow above, one with a down arrow below: the plane's height lever.</summary>
    PlaneArrows = 1,

    /// <summary>A plane above and a wave below: the plane is down in the sea.</summary>
    PlaneWave = 2,

    /// <summary>No end marks.</summary>
    Heights = 3,
}
