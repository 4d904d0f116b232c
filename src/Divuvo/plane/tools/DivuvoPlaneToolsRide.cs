namespace Divuvo.Plane.Tools;

/// <summary>
/// The plane body's bond strength while a tool carries it: a strong request asks the ride strength and holds it for
/// its seconds, a weak one given while that hold runs is let go, and once the hold is over a weak request gives the
/// plane back the strength it flies with. Only a change is sent, and nothing once the plane has met the sea (the
/// wreck's own strengths rule then).
/// </summary>
internal sealed class DivuvoPlaneToolsRide
{
    /// <summary>The bond strength asked while a tool carries the plane.</summary>
    public const float RideStrength = 0.7f;

    /// <summary>The bond strength the plane flies with, asked at the start of each plane session.</summary>
    public const float FlightStrength = 1f;

    private bool _strong;
    private double _strongUntil = double.NegativeInfinity;

    /// <summary>The body has the ride strength now.</summary>
    public bool Strong => _strong;

    /// <summary>Strengths sent so far.</summary>
    public int Sent { get; private set; }

    /// <summary>Asks the ride strength (<paramref name="strong"/>, held at least <paramref name="hold"/> s from
    /// <paramref name="now"/>) or the flight strength; <paramref name="send"/> takes a strength to ask of the body.</summary>
    public void Ask(bool strong, float hold, double now, bool impacted, Action<float> send)
    {
        if (strong)
        {
            _strongUntil = Math.Max(_strongUntil, now + Math.Max(0f, float.IsFinite(hold) ? hold : 0f));
        }
        else if (now < _strongUntil)
        {
            return;
        }

        if (strong == _strong)
        {
            return;
        }

        _strong = strong;
        if (!impacted)
        {
            Sent++;
            send(strong ? RideStrength : FlightStrength);
        }
    }

    /// <summary>A new round's body flies with its own strength.</summary>
    public void Reset()
    {
        _strong = false;
        _strongUntil = double.NegativeInfinity;
    }
}

/// <summary>
/// What the sky allows the plane's tools at a height, as one rule: frost on them from 180 m, full at the balloons'
/// ceiling of 225 m where balloons burst, and flocks sent below the plane from the height shown as 7000 m.
/// </summary>
internal static class DivuvoPlaneToolsSky
{
    /// <summary>Height where frost on the tools begins, and where balloons burst (m).</summary>
    public const float FrostFrom = 180f, BalloonCeiling = 225f;

    /// <summary>The shown height from which flocks fly below the plane (m).</summary>
    public const float FlockCeilingShown = 7000f;

    /// <summary>The world height shown as <see cref="FlockCeilingShown"/>.</summary>
    public static readonly float FlockCeiling = DivuvoPlaneAir.World(FlockCeilingShown);

    /// <summary>The rule at a world height (m): the frost's share, whether balloons burst, whether only the booster
    /// may act (never, in this game), and whether flocks go below the plane.</summary>
    public static void Rule(float height, out float frost, out bool balloonsBurst, out bool boosterOnly, out bool flockBelow)
    {
        height = float.IsNaN(height) ? 0f : height;
        frost = Math.Clamp((height - FrostFrom) / (BalloonCeiling - FrostFrom), 0f, 1f);
        balloonsBurst = height >= BalloonCeiling;
        boosterOnly = false;
        flockBelow = height >= FlockCeiling;
    }

    /// <summary>The frost's share at a height.</summary>
    public static float FrostAt(float height)
    {
        Rule(height, out float frost, out _, out _, out _);
        return frost;
    }
}
