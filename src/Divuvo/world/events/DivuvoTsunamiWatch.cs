using Divuvo.Native;

namespace Divuvo.World.Events;

/// <summary>
/// How far the face of a coming tsunami still is from the watched ship, frame by frame: a model of a face running at
/// <see cref="FaceSpeed"/> from where the host planned it, corrected by the face measured on the ocean's slices when
/// the two agree. The notice plate shows <see cref="ShownMetres"/>; crew, beasts and analytics read the rest.
/// </summary>
/// <remarks>Distances in metres along the sea's x axis; ticks of the simulation, 64 a second. An unset distance is
/// NaN, an unset shown value <see cref="int.MaxValue"/>.</remarks>
public sealed class DivuvoTsunamiWatch
{
    /// <summary>Speed of the modelled face, m/s.</summary>
    public const float FaceSpeed = 21.8f;
    /// <summary>The modelled face starts moving this long after the tsunami starts, s.</summary>
    public const float FaceLagSeconds = 0.3f;
    public const float NearMetres = 100f;
    /// <summary>A plan counts only for a tsunami that starts at most this long after it, s.</summary>
    public const float FreshPlanSeconds = 6f;
    /// <summary>Given up this long after the modelled arrival, s.</summary>
    public const float LateSeconds = 30f;
    /// <summary>Height of the front line that counts as the face, m.</summary>
    public const float FaceRiseMetres = 15f;
    /// <summary>Slices closer than this to the hull edge are not measured, m.</summary>
    public const float HullGuardMetres = 8f;
    /// <summary>A measurement counts only within this of the model, m.</summary>
    public const float AgreeMetres = 40f;
    public const float UnknownGiveUpSeconds = 150f;
    public const int TicksPerSecond = 64;
    public const int Unset = int.MaxValue;

    private bool _planned;
    private ulong _planSession;
    private ulong _planTick;
    private double _planOrigin;
    private int _planSide;
    private ulong _session;
    private bool _lastTsunamiActive;
    private double _origin;
    private float _startDistance;

    public bool Active { get; private set; }
    /// <summary>Side and start came from a plan.</summary>
    public bool Known { get; private set; }
    /// <summary>+1: the face comes from larger x; −1: from smaller x.</summary>
    public int Side { get; private set; }
    public ulong StartTick { get; private set; }
    public float Distance { get; private set; } = float.NaN;
    public float ModelDistance { get; private set; } = float.NaN;
    public float MeasuredDistance { get; private set; } = float.NaN;
    public float MeasuredPeak { get; private set; } = float.NaN;
    /// <summary>Metres shown: a multiple of 10, never rising while the watch is active.</summary>
    public int ShownMetres { get; private set; } = Unset;
    public int Impacts { get; private set; }
    public ulong ImpactTick { get; private set; }
    public float ImpactModelDistance { get; private set; } = float.NaN;
    public float ImpactMeasuredDistance { get; private set; } = float.NaN;
    public int Starts { get; private set; }
    public int UnknownStarts { get; private set; }

    public bool Near => Active && Distance <= NearMetres;

    /// <summary>The host is about to send a tsunami whose face starts at <paramref name="fixedOrigin"/> (local x plus
    /// the session's world origin) on <paramref name="side"/>.</summary>
    public void Plan(ulong session, ulong tick, double fixedOrigin, int side)
    {
        _planned = true;
        _planSession = session;
        _planTick = tick;
        _planOrigin = fixedOrigin;
        _planSide = side < 0 ? -1 : 1;
    }

    public void Reset()
    {
        _planned = false;
        _lastTsunamiActive = false;
        End();
    }

    public void End()
    {
        Active = false;
        Known = false;
        Distance = ModelDistance = MeasuredDistance = MeasuredPeak = float.NaN;
        ShownMetres = Unset;
    }

    public void Update(ulong session, ulong tick, double worldOrigin, bool tsunamiActive, float hullMin, float hullMax,
        NativeApi.OceanDetailedSlice[]? slices, int sliceCount)
    {
        // Compared, not told: the host's event notices step the watch early in the frame, before the list hears of a new
        // session, and the last session's wave or plan must not be read as this one's rising.
        if (session != _session)
        {
            _session = session;
            _planned = false;
            _lastTsunamiActive = false;
            End();
        }

        bool rising = tsunamiActive && !_lastTsunamiActive;
        _lastTsunamiActive = tsunamiActive;
        bool hullValid = !float.IsNaN(hullMin) && !float.IsNaN(hullMax) && hullMin <= hullMax;
        if (rising)
        {
            // A plan holds only within the session it was made in.
            bool planned = _planned && _planSession == session && tick >= _planTick
                && tick - _planTick <= (ulong)(FreshPlanSeconds * TicksPerSecond);
            _planned = false;
            Begin(tick, planned, worldOrigin, hullMin, hullMax);
        }

        if (!Active)
        {
            return;
        }

        if (!hullValid)
        {
            End();
            return;
        }

        float elapsed = (tick - StartTick) / (float)TicksPerSecond;
        if (Known)
        {
            float edge = Side > 0 ? hullMax : hullMin;
            ModelDistance = (float)(((_origin - worldOrigin) - MathF.Max(0f, elapsed - FaceLagSeconds) * FaceSpeed * Side - edge) * Side);
            if (elapsed > _startDistance / FaceSpeed + FaceLagSeconds + LateSeconds)
            {
                End();
                return;
            }

            MeasuredDistance = MeasuredPeak = float.NaN;
            if (TryMeasureFace(slices, sliceCount, Side, edge, out float measured, out float peak)
                && MathF.Abs(measured - ModelDistance) <= AgreeMetres)
            {
                MeasuredDistance = measured;
                MeasuredPeak = peak;
            }
        }
        else
        {
            ModelDistance = float.NaN;
            if (elapsed > UnknownGiveUpSeconds)
            {
                End();
                return;
            }

            MeasuredDistance = MeasuredPeak = float.NaN;
            bool right = TryMeasureFace(slices, sliceCount, 1, hullMax, out float d1, out float p1);
            bool left = TryMeasureFace(slices, sliceCount, -1, hullMin, out float d2, out float p2);
            if (right)
            {
                if (left && p1 < p2)
                {
                    Side = -1;
                    MeasuredDistance = d2;
                    MeasuredPeak = p2;
                }
                else
                {
                    Side = 1;
                    MeasuredDistance = d1;
                    MeasuredPeak = p1;
                }
            }
            else if (left)
            {
                Side = -1;
                MeasuredDistance = d2;
                MeasuredPeak = p2;
            }
        }

        Distance = !float.IsNaN(MeasuredDistance) ? MeasuredDistance : ModelDistance;
        if (float.IsNaN(Distance))
        {
            return;
        }

        if (Distance <= 0f)
        {
            ImpactTick = tick;
            ImpactModelDistance = ModelDistance;
            ImpactMeasuredDistance = MeasuredDistance;
            Impacts++;
            End();
            return;
        }

        int shown = Math.Max(10, 10 * (int)MathF.Ceiling(Distance / 10f));
        ShownMetres = Math.Min(ShownMetres, shown);
    }

    private void Begin(ulong tick, bool planned, double worldOrigin, float hullMin, float hullMax)
    {
        StartTick = tick;
        ShownMetres = Unset;
        Starts++;
        Distance = ModelDistance = MeasuredDistance = MeasuredPeak = float.NaN;
        Active = true;
        if (planned)
        {
            Known = true;
            Side = _planSide;
            _origin = _planOrigin;
            float edge = Side > 0 ? hullMax : hullMin;
            _startDistance = float.IsNaN(edge) ? 0f : MathF.Max(0f, (float)(((_planOrigin - worldOrigin) - edge) * Side));
        }
        else
        {
            Known = false;
            Side = 1;
            UnknownStarts++;
            _startDistance = 0f;
        }
    }

    /// <summary>Where the face (the front line crossing <see cref="FaceRiseMetres"/>) stands beyond the hull edge on
    /// <paramref name="side"/>, from slices ordered by increasing x.</summary>
    internal static bool TryMeasureFace(NativeApi.OceanDetailedSlice[]? slices, int count, int side, float edge,
        out float distance, out float peak)
    {
        distance = float.NaN;
        peak = float.NegativeInfinity;
        if (slices is null || count <= 1 || slices.Length < count || float.IsNaN(edge))
        {
            return false;
        }

        int first = -1, last = -1, peakIndex = -1;
        for (int i = 0; i < count; i++)
        {
            float d = (slices[i].X - edge) * side;
            if (d < HullGuardMetres)
            {
                continue;
            }

            if (first < 0)
            {
                first = i;
            }

            last = i;
            if (peakIndex < 0 || slices[i].FrontLine > peak)
            {
                peak = slices[i].FrontLine;
                peakIndex = i;
            }
        }

        if (peakIndex < 0 || peak < FaceRiseMetres)
        {
            return false;
        }

        int step = side > 0 ? -1 : 1;
        for (int a = peakIndex; a >= first && a <= last; a += step)
        {
            if (slices[a].FrontLine >= FaceRiseMetres)
            {
                continue;
            }

            int p = a - step;
            float fa = slices[a].FrontLine, fp = slices[p].FrontLine;
            float t = fp - fa > 0f ? Math.Clamp((FaceRiseMetres - fa) / (fp - fa), 0f, 1f) : 1f;
            float x = slices[a].X + t * (slices[p].X - slices[a].X);
            distance = MathF.Max(0f, (x - edge) * side);
            return true;
        }

        distance = 0f;
        return true;
    }
}
