using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.World.Hints;

namespace Divuvo.Helicopter;

/// <summary>
/// The warning before the helicopter flies down into the ship's masts or the sea: looked for once a frame after the
/// flight has moved, along where the flight goes in the next second.
/// </summary>
internal sealed class DivuvoHelicopterLowWarning(DivuvoHelicopter copter)
{
    /// <summary>"Too low!": the same words the beasts warn with, on the plaque of the world hints.</summary>
    internal static readonly DivuvoWorldHint LowHint = new("heli_low", "sea");

    /// <summary>Seconds ahead the flight is followed for the ship's top or the sea under it.</summary>
    public const float LowAheadSeconds = 1f;

    /// <summary>Sinking slower than this (m/s) meets the ship without harm (a scrape at most), so no warning is due.</summary>
    public const float LowSinkingSpeed = 5.5f;

    /// <summary>Seconds of the helicopter's clock between two warnings.</summary>
    public const double LowWarningGap = 6.0;

    private double _heliLowWarnedAt = double.NegativeInfinity;
    private int _heliLowWarnings;

    internal int LowWarnings => _heliLowWarnings;

    public void Step()
    {
        if (copter.State != DivuvoHelicopterState.Flying || copter.Host is not { } host || copter.Clock.Seconds - _heliLowWarnedAt < LowWarningGap)
        {
            return;
        }

        Vector2 p = copter.Flight.Position, v = copter.Flight.Velocity;
        if (v.Y > -LowSinkingSpeed)
        {
            return;
        }

        Vector2 ahead = p + (v * LowAheadSeconds);
        float sea = copter.SeaAt(ahead.X) + (copter.Scale * copter.Kind.SkidDepth);
        float lowest = MathF.Max(sea, copter.RotorsClearHeight(ahead.X));
        if (ahead.Y > lowest)
        {
            return;
        }

        _heliLowWarnedAt = copter.Clock.Seconds;
        _heliLowWarnings++;
        host.Warn(LowHint);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI low n={0} at={1:0.0},{2:0.0} v={3:0.0} clear={4:0.0} over={5}",
            _heliLowWarnings, p.X, p.Y, v.Y, lowest, lowest > sea ? "ship" : "sea"));
    }
}
