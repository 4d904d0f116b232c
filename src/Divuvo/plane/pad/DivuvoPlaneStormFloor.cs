using System.Globalization;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane;

/// <summary>
/// The floor a storm lays under the plane: while the storm raises the sea the flight law may not let the plane below a
/// floor that climbs to 45 m (from where the plane was, 8 m a second). Once the storm is over and the sea has lain calm
/// for 4 s (or the wind has been gone a minute) the floor sinks again, 1.2 m a second, and goes once the lever's own
/// height is above it. The sea's crest is watched around the plane: it rises at once and falls at most 0.5 m a second.
/// </summary>
internal sealed class DivuvoPlaneStormFloor
{
    public const float Top = 45f, Rise = 8f, Sink = 1.2f, CrestFall = 0.5f, CalmSeconds = 4f, WindGoneSeconds = 60f, CalmSlack = 0.5f;

    /// <summary>The floor now, m; 0 when there is none.</summary>
    public float Floor { get; private set; }

    /// <summary>The highest floor of the round.</summary>
    public float FloorTop { get; private set; }

    /// <summary>The storm has raised the sea.</summary>
    public bool SeaUp { get; private set; }

    /// <summary>The highest crest around the plane, −1 before the first sample.</summary>
    public float Crest { get; private set; } = -1f;

    /// <summary>The crest of the calm sea before the storm.</summary>
    public float CrestCalm { get; private set; }

    private float _calmFor, _windGone;

    public void Reset()
    {
        Floor = FloorTop = 0f;
        SeaUp = false;
        Crest = -1f;
        CrestCalm = _calmFor = _windGone = 0f;
    }

    /// <summary>One pilot step: the highest sea sample around the plane (NaN when none was read), the storm on or off,
    /// the plane's height <paramref name="h"/> over the still sea and the lever's height. Returns the floor.</summary>
    public float Step(float dt, float crestSample, bool storm, float h, float lever)
    {
        h = MathF.Max(0f, h);
        if (float.IsFinite(crestSample))
        {
            Crest = Crest < 0f || crestSample > Crest - (CrestFall * dt) ? crestSample : Crest - (CrestFall * dt);
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        if (!SeaUp)
        {
            CrestCalm = MathF.Max(0f, Crest);
            if (storm)
            {
                SeaUp = true;
                _calmFor = _windGone = 0f;
                Log.Info("DIVUVO_MVP_PLANE_STORM_FLOOR up lever=" + lever.ToString("0.0", c) + " at=" + h.ToString("0.0", c) + " crest_calm="
                    + CrestCalm.ToString("0.0", c));
            }
        }
        else if (storm)
        {
            _calmFor = _windGone = 0f;
        }
        else
        {
            _windGone += dt;
            _calmFor = Crest <= CrestCalm + CalmSlack ? _calmFor + dt : 0f;
            if (_calmFor >= CalmSeconds || _windGone >= WindGoneSeconds)
            {
                SeaUp = false;
                Log.Info("DIVUVO_MVP_PLANE_STORM_FLOOR calm after_wind_s=" + _windGone.ToString("0.0", c) + " crest=" + Crest.ToString("0.0", c)
                    + " crest_calm=" + CrestCalm.ToString("0.0", c) + " floor_top=" + FloorTop.ToString("0.0", c));
            }
        }

        if (SeaUp)
        {
            if (Floor <= 0f)
            {
                Floor = MathF.Min(h, Top);
            }

            Floor = MathF.Min(Top, Floor + (Rise * dt));
        }
        else if (Floor > 0f)
        {
            Floor -= Sink * dt;
            if (lever >= Floor)
            {
                Floor = 0f;
                Log.Info("DIVUVO_MVP_PLANE_STORM_FLOOR off at=" + h.ToString("0.0", c) + " lever=" + lever.ToString("0.0", c));
            }
        }

        FloorTop = MathF.Max(FloorTop, Floor);
        return Floor;
    }
}
