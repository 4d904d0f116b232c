using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud.Helm;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// The sea contact, the impact and the wreck: the sea switch that tells a plane in the water from one still flying,
// the slam that may break the airframe, and the wreck's drag, damping and intake until it sinks.
internal sealed partial class DivuvoPlaneMode
{
    private readonly float[] _heights = new float[96];
    private ulong _prevTick;

    /// <summary>Height samples the sea switch keeps of the main piece and of the whole body.</summary>
    public const int SeaSamples = 96;

    private readonly float[] _allHeights = new float[SeaSamples];
    private float[] _prevX = [], _prevY = [];
    private bool[] _prevIn = [];
    private ulong _prevRebases;
    private ulong _maskTick = ulong.MaxValue;

    /// <summary>Builds the main-piece mask once per completed tick (the sea switch and the pilot share it).</summary>
    private void MaskFor(IDivuvoSnapshotView snapshot, int n, ulong tick)
    {
        if (_maskTick == tick && _pieces.MaskPoints == n)
        {
            return;
        }

        _pieces.Build(n, snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount);
        _maskTick = tick;
    }

    /// <summary>Once per native tick in flight: the main piece's velocity from tick to tick (kept across a world
    /// rebase or a long gap) and the heights of the body over the sea; a plane whose belly is in the water, or that has
    /// broken up and lies low, has met the sea.</summary>
    private void SeaSwitch(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points, ulong tick)
    {
        int n = points.Length;
        if (n < 16 || (_prevHave && tick == _prevTick))
        {
            return;
        }

        ulong ticks = _prevHave && tick > _prevTick ? tick - _prevTick : 0;
        _prevTick = tick;
        MaskFor(snapshot, n, tick);
        if (_prevX.Length < n)
        {
            _prevX = new float[n];
            _prevY = new float[n];
            _prevIn = new bool[n];
            _prevHave = false;
        }

        // The pieces' travel is measured only between two readings of one origin.
        ulong rebases = snapshot.WorldRebaseCount;
        if (ticks is >= 1 and <= 31 && _prevHave && rebases == _prevRebases)
        {
            Vector2 sum = Vector2.Zero;
            int counted = 0;
            for (int j = 0; j < n; j++)
            {
                if (_pieces.InMain(j) && _prevIn[j] && !float.IsNaN(points[j].X))
                {
                    sum += new Vector2(points[j].X - _prevX[j], points[j].Y - _prevY[j]);
                    counted++;
                }
            }

            if (counted > 0)
            {
                _mainVelocity = sum / counted / (ticks / 64f);
            }
        }

        _prevRebases = rebases;
        for (int j = 0; j < n; j++)
        {
            _prevX[j] = points[j].X;
            _prevY[j] = points[j].Y;
            _prevIn[j] = _pieces.InMain(j) && !float.IsNaN(points[j].X);
        }

        bool first = !_prevHave;
        _prevHave = true;
        if (first || !_primed)
        {
            return;
        }

        float wetLine = MathF.Max(0.3f, 0.12f * MathF.Max(0f, -_mainVelocity.Y));
        int stride = Math.Max(1, n / 2 / 45), wet = 0, main = 0, mainTaken = 0, allTaken = 0, seen = 0;
        for (int j = 0; j < n; j++)
        {
            if (float.IsNaN(points[j].X))
            {
                continue;
            }

            float sea = _world.TryGetSeaSurfaceY(points[j].X, out float surface) ? surface : 0f;
            float h = points[j].Y - sea;
            if (seen++ % stride == 0 && allTaken < SeaSamples)
            {
                _allHeights[allTaken++] = h;
            }

            if (_pieces.InMain(j))
            {
                wet += h <= wetLine ? 1 : 0;
                if (main++ % stride == 0 && mainTaken < _heights.Length)
                {
                    _heights[mainTaken++] = h;
                }
            }
        }

        float p10 = Quantile(_heights, mainTaken, 0.1f), median = Quantile(_allHeights, allTaken, 0.5f);
        if (SeaReason(main, wet, p10, median, _pieces.MainShare, _world.ShipUnderSea) is { } reason)
        {
            CultureInfo c = CultureInfo.InvariantCulture;
            OnImpact(reason + " wet=" + wet.ToString(c) + "/" + main.ToString(c) + " p10=" + p10.ToString("0.0", c) + " median=" + median.ToString("0.0", c), snapshot);
        }
    }

    /// <summary>Whether the body has met the sea, and how: "touch" when enough of the main piece is in the water and
    /// its lowest tenth is within 6 m of it; "broke_low" when the plane has broken up (no main piece, or one under a
    /// quarter of it) and lies within 10 m of the sea; "sunk_sign" when the game's sunk rule says the plane has sunk
    /// or gone under; otherwise null.</summary>
    public static string? SeaReason(int mainPoints, int wet, float p10, float median, float mainShare, bool sunkSign = false)
    {
        if (mainPoints >= 1 && wet >= Math.Max(3, mainPoints / 50) && p10 <= 6f)
        {
            return "touch";
        }

        if ((mainPoints == 0 || mainShare < 0.25f) && median <= 10f)
        {
            return "broke_low";
        }

        return sunkSign ? "sunk_sign" : null;
    }

    /// <summary>The <paramref name="q"/> quantile of the first <paramref name="count"/> samples (sorted in place);
    /// the largest float when there are none.</summary>
    public static float Quantile(float[] samples, int count, float q)
    {
        if (count <= 0)
        {
            return float.MaxValue;
        }

        Array.Sort(samples, 0, count);
        return samples[(int)(q * (count - 1))];
    }

    /// <summary>The plane met the sea: the pilot lets go, the engines stop, and the wreck is tuned the way an
    /// aircraft meets water: a short brittle slam that may break the airframe, then drag, damping and a growing intake
    /// of water until it sinks by the simulation.</summary>
    private void OnImpact(string why, IDivuvoSnapshotView snapshot)
    {
        _impacted = true;
        _flight.Impacted = true;
        _impactWhy = why;
        _pilotOn = false;
        _sinceImpact = 0f;
        _flight.EnginesOn = false;
        Vector2 v = _mainVelocity;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || v.LengthSquared() >= 40000f)
        {
            // An absurd reading (a jump of the body): the law's last flight velocity stands.
            v = new Vector2(Law.Vx, Law.Vy);
        }

        float speed = v.Length(), kmh = speed * 3.6f;
        _wreckStall = Law.P.Stall;
        _wreckShare = Law.P.SlamShare;
        _wreckSoft = PlaneFlightLaw.SeaSoft(speed, -v.Y, Law.Pitch, _wreckStall);
        float whole = _pieces.MainShare;
        _piecesNow = Math.Max(1, CountPieces(snapshot.ShipPoints(0), snapshot));
        whole = _pieces.MainShare;
        float steep = PlaneFlightLaw.WreckSteep(v.Y);
        float strength = WreckStrengthNow(0f, speed, steep, whole);
        _slamAsked = strength;
        _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.EnginesInAir, 0));
        _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.BondStrength, strength * BondScale));
        _wreckSince = 0f;
        _wreckWhole = whole;
        _wreckSpeed = speed;
        _wreckStrength = strength;
        _wreckSteep = steep;
        _wreckDrag = 1f;
        _wreckIntake = -1f;
        _wreckDamping = 1f;
        _wreckImpact = CrashWaterImpact;
        UpdateWreck(0f);
        _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.MotionDamping, 1));
        _visit.Impact(kmh);
        CultureInfo c = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_IMPACT kmh=" + kmh.ToString("0", c) + " path=" + (MathF.Atan2(v.Y, MathF.Max(MathF.Abs(v.X), 1f)) * (180f / MathF.PI)).ToString("0.0", c)
            + " pitch=" + Law.Pitch.ToString("0.0", c) + " main=" + whole.ToString("0.00", c) + " wound=" + Law.Wound.ToString("0.00", c)
            + " gave_up=" + (Law.GaveUp ? "1" : "0") + " reason=" + why + " x=" + Law.Cx.ToString("0", c) + " slam=" + strength.ToString("0.000", c)
            + " sea=" + (_wreckSoft ? "soft" : "fast") + " stall=" + _wreckStall.ToString("0.0", c) + " sink=" + (-v.Y).ToString("0.0", c)
            + " share=" + _wreckShare.ToString("0.000", c) + " round=" + _round.ToString(c) + " points=" + snapshot.SnapshotInfo.PositionCount.ToString(c));
    }

    /// <summary>The library's bond strength reads a little stronger than the airframe's: what is asked is scaled to
    /// it.</summary>
    public const float BondScale = 0.956f;

    /// <summary>The bond strength of a solid airframe at sea: twice the ordinary one (a solid metal body, not a shell).</summary>
    public const float SolidStrength = 2f * PlaneFlightLaw.CrashStrength;

    /// <summary>The wreck's bond strength now: a solid airframe keeps its own.</summary>
    private float WreckStrengthNow(float since, float speed, float steep, float whole) =>
        ToolSolid ? SolidStrength : PlaneFlightLaw.WreckStrength(since, speed, steep, whole, _wreckStall, _wreckShare, _wreckSoft);

    /// <summary>One frame of the wreck's schedule: each of its values sent when it changes, until it is over.</summary>
    private void UpdateWreck(float dt)
    {
        if (_wreckSince < 0f)
        {
            return;
        }

        float t = _wreckSince += dt;
        CultureInfo c = CultureInfo.InvariantCulture;
        float s = WreckStrengthNow(t, _wreckSpeed, _wreckSteep, _wreckWhole);
        if (s != _wreckStrength)
        {
            _wreckStrength = s;
            _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.BondStrength, s * BondScale));
            Log.Info("DIVUVO_MVP_PLANE_WRECK_STRENGTH t=" + t.ToString("0.00", c) + " strength=" + s.ToString("0.000", c));
        }

        PlaneFlightLaw.WreckPlan(t, _wreckSteep, out float drag, out float intake, out float damping, out float impact);
        if (impact != _wreckImpact)
        {
            _wreckImpact = impact;
            _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.SlamForce, impact));
        }

        if (drag != _wreckDrag)
        {
            _wreckDrag = drag;
            _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.FormDrag, drag));
        }

        if (damping != _wreckDamping)
        {
            _wreckDamping = damping;
            _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.MotionDamping, damping));
        }

        if (intake != _wreckIntake)
        {
            _wreckIntake = intake;
            _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.LeakRate, intake));
            Log.Info("DIVUVO_MVP_PLANE_WRECK t=" + t.ToString("0.0", c) + " steep=" + _wreckSteep.ToString("0.00", c) + " drag="
                + drag.ToString("0.0", c) + " intake=" + intake.ToString("0.00", c));
        }

        if (t > PlaneFlightLaw.WreckSeconds)
        {
            _wreckSince = -1f;
        }
    }
}
