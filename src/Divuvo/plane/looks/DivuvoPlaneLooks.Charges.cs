using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// The dynamite: three small charges, each cutting a hole where it lands, then a bundle fixed to the airframe as the
// explosives' remote-trigger bomb, and the detonate key that sets it off.
internal sealed partial class DivuvoPlaneLooks
{
    /// <summary>Charges a round starts with.</summary>
    public const int RoundCharges = 3;

    /// <summary>Radius of a small charge's hole, m.</summary>
    public const float ChargeRadius = 1.3f;

    /// <summary>The spots, as shares of the plane's box from its left and bottom: behind the wing, under the engine,
    /// the nose; and where the bundle is fixed.</summary>
    public static readonly Vector2[] Spots = [new(0.12f, 0.55f), new(0.55f, 0.22f), new(0.86f, 0.45f)];

    public static readonly Vector2 BundleSpot = new(0.34f, 0.36f);

    /// <summary>A bundle that shows no remote bomb this long after it was placed is placed again, up to three times.</summary>
    public const float BundleCheckSeconds = 0.4f;

    private readonly List<Vector2> _planeChargeSpots = new();
    private readonly List<Vector2> _chargePoints = new();
    private readonly List<int> _planeWounds = new();

    /// <summary>The points the charges have wounded, in the order they struck.</summary>
    internal IReadOnlyList<int> Wounds => _planeWounds;
    private int _bundleVertex = -1;
    private int _planeChargeSpot;
    private int _planeHits;
    private int _planeBundleTries;
    private float _planeBundleAt = -1f;
    private bool _planeBundleFired;
    private bool _chargeWanted;
    private bool _bundleWanted;
    private IDivuvoCommandPort? _lastCommands;

    /// <summary>Charges set off this round.</summary>
    public int Hits => _planeHits;

    /// <summary>Where each small charge of the round went off (world, at that instant).</summary>
    public IReadOnlyList<Vector2> ChargePoints => _chargePoints;

    /// <summary>Where the placed bundle was aimed.</summary>
    public IReadOnlyList<Vector2> BundleSpots => _planeChargeSpots;

    public bool BundleFired => _planeBundleFired;

    /// <summary>The dynamite key's state: the flight's dynamite tile (plane mode, a charge left or no bundle yet, no
    /// impact), while the plane flies: a charge is only placed from a flying plane.</summary>
    public bool ChargeWanted => Flying && _flight.DynamiteTileWanted(_tools.ChargesLeft);

    /// <summary>The detonate key's state: plane mode and a remote bomb in the world.</summary>
    public bool DetonateWanted => _flight.Game && _host.TriggerBombCount > 0;

    private void ResetCharges()
    {
        _tools.ChargesLeft = RoundCharges;
        _flight.BundlePlaced = false;
        _flight.EngineDamaged = _flight.EngineDead = false;
        _planeChargeSpots.Clear();
        _chargePoints.Clear();
        _planeWounds.Clear();
        _bundleVertex = -1;
        _pressFlying = _pressEngines = false;
        _planeChargeSpot = _planeHits = _planeBundleTries = 0;
        _planeBundleAt = -1f;
        _planeBundleFired = false;
        _dynamiteKey?.SetTextKey(DynamiteText);
        _dynamiteKey?.SetIcon(DivuvoPlaneKeyIcons.Dynamite);
    }

    private void UpdateCharges(IDivuvoCommandPort? commands, ReadOnlySpan<ShipRenderVertex> points)
    {
        _lastCommands = commands;
        if (_chargeWanted)
        {
            _chargeWanted = false;
            PlaceCharge(points);
        }

        if (_bundleWanted)
        {
            _bundleWanted = false;
            Detonate(points);
        }

        // A bundle the world never showed is fixed again, each try aiming a little further ahead.
        if (_flight.BundlePlaced && !_planeBundleFired && _planeBundleAt >= 0f && _clock - _planeBundleAt >= BundleCheckSeconds
            && _host.TriggerBombCount == 0 && _planeBundleTries < 3 && Flying)
        {
            _planeBundleTries++;
            _flight.BundlePlaced = false;
            _planeBundleAt = -1f;
            Log.Info("DIVUVO_MVP_PLANE_CHARGE retry=" + _planeBundleTries.ToString(CultureInfo.InvariantCulture));
            PlaceCharge(points);
        }
    }

    /// <summary>The dynamite key: a small charge at the next spot while any is left, then the bundle. Asked from the
    /// HUD, it runs on the next frame's airframe.</summary>
    public void AskCharge() => _chargeWanted = true;

    public void AskDetonate() => _bundleWanted = true;

    /// <summary>Sets off the next small charge or fixes the bundle; false when nothing was done.</summary>
    internal bool PlaceCharge(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!ChargeWanted || _lastCommands is null)
        {
            _world.CueUnavailable();
            return false;
        }

        if (points.Length < 16 || !Box(points, out Vector2 low, out Vector2 high))
        {
            return false;
        }

        Vector2 size = high - low;
        Vector2 lead = PlaneChargeLead.Offset(_velocity, _planeBundleTries, _frameSeconds, _world.RuntimeTransport);
        CultureInfo c = CultureInfo.InvariantCulture;
        if (_tools.ChargesLeft > 0)
        {
            int spot = _planeChargeSpot % Spots.Length;
            // The airframe's point at the spot, carried on by the lead: the spot itself, where the world cuts it.
            Vector2 at = PlaneNearestPoint(points, low + size * Spots[spot], out _) + lead;
            if (!_world.QueueDestroyAt(at.X, at.Y, ChargeRadius))
            {
                // The world refused the hole: nothing went off, so nothing shows, nothing counts and the charge stays.
                Log.Info("DIVUVO_MVP_PLANE_CHARGE refused at=" + at.X.ToString("0.0", c) + "," + at.Y.ToString("0.0", c));
                _world.CueUnavailable();
                return false;
            }

            BlastLook(at, 1f);
            // The hole's rim catches fire where the airframe is now, behind the lead.
            BurnAround(points, at - lead, ChargeBurnFrom, ChargeBurnTo, ChargeBurns, ChargeBurnScale, ChargeBurnSeconds);
            _planeWounds.Add(NearestAt(points, at, 2.4f));
            AnswerCharge(points);
            _chargePoints.Add(at);
            if (spot == 1)
            {
                EngineHit();
            }

            _planeHits++;
            _tools.ChargesLeft--;
            _planeChargeSpot++;
            if (_tools.ChargesLeft == 0)
            {
                _dynamiteKey?.SetTextKey(BundleText);
                _dynamiteKey?.SetIcon(DivuvoPlaneKeyIcons.Bundle);
            }

            _sound?.Audio?.ChargePop();
            Log.Info("DIVUVO_MVP_PLANE_CHARGE small at=" + at.X.ToString("0.0", c) + "," + at.Y.ToString("0.0", c) + " left=" + _tools.ChargesLeft.ToString(c));
            return true;
        }

        _planeChargeSpot = 1;
        Vector2 engineSpot = low + size * Spots[1];
        Vector2 bundle = PlaneNearestPoint(points, low + size * BundleSpot, out int bundleVertex) + lead;
        ulong gesture = _world.AllocateGestureId();
        if (gesture == 0)
        {
            Log.Info("DIVUVO_MVP_PLANE_CHARGE bundle_no_gesture");
            return false;
        }

        float radius = 0f, strength = 0f;
        _host.TriggerBombDefaults(out radius, out strength);
        var command = ToolCommands.At(ToolId.TriggerBomb, ToolPhase.Begin, gesture, bundle, _world.SelectedShipId, radius, strength);
        if (!_world.SubmitTool(command))
        {
            Log.Info("DIVUVO_MVP_PLANE_CHARGE bundle_refused at=" + bundle.X.ToString("0.0", c) + "," + bundle.Y.ToString("0.0", c));
            _world.CueUnavailable();
            return false;
        }

        command.Phase = (uint)ToolPhase.End;
        _world.SubmitTool(command);
        _planeChargeSpots.Clear();
        _planeChargeSpots.Add(engineSpot);
        _flight.BundlePlaced = true;
        _bundleVertex = bundleVertex;
        _planeBundleAt = _clock;
        _world.CueConfirm();
        // A flash and a ring of sparks where it is fixed (a bundle fixed again after the world lost it shows nothing
        // new).
        if (_planeBundleTries == 0)
        {
            AnswerBundle(points, bundleVertex, bundle);
        }

        Log.Info("DIVUVO_MVP_PLANE_CHARGE at=" + bundle.X.ToString("0.0", c) + "," + bundle.Y.ToString("0.0", c) + " left=" + _tools.ChargesLeft.ToString(c));
        return true;
    }

    /// <summary>The bundle's answer where it is fixed: a flash and a ring of sparks at the point it is fixed to as drawn
    /// (at <paramref name="bundle"/> when no point was found).</summary>
    private void AnswerBundle(ReadOnlySpan<ShipRenderVertex> points, int vertex, Vector2 bundle)
    {
        if ((uint)vertex < (uint)points.Length && float.IsFinite(points[vertex].X))
        {
            bundle = _drawn.At(points, vertex);
        }

        Answers++;
        _dots.Add(bundle, 0.95f * _velocity, 0.15f, 3.5f, 7f, new Color32(255, 252, 230, 255));
        for (int i = 0; i < 10; i++)
        {
            float a = 2f * MathF.PI * i / 10f;
            _dots.Add(bundle, 0.95f * _velocity + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (5f + 3f * R), 0.16f + 0.08f * R, 0.5f, 0.15f, new Color32(255, 240, 190, 255));
        }
    }

    /// <summary>The detonate key: the remote bombs go off; a bundle fixed within 8 m of the engine hurts it.</summary>
    internal bool Detonate(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!_flight.Game || _host.TriggerBombCount == 0)
        {
            return false;
        }

        _planeBundleFired = true;
        _host.DetonateRemoteBombs();
        AnswerDetonate(points);
        if (PlaneEnginePoint(points, out Vector2 engine))
        {
            foreach (Vector2 spot in _planeChargeSpots)
            {
                if (MathF.Abs(spot.X - engine.X) <= 8f)
                {
                    EngineHit();
                    break;
                }
            }
        }

        _planeChargeSpots.Clear();
        _sound?.Audio?.ChargePop();
        Log.Info("DIVUVO_MVP_PLANE_DETONATE");
        return true;
    }

    /// <summary>Where the engine is on the airframe now (see <see cref="PlaneEnginePoint"/>); the lightning takes its engine
    /// point from here.</summary>
    internal bool EngineAt(ReadOnlySpan<ShipRenderVertex> points, out Vector2 at) => PlaneEnginePoint(points, out at);

    /// <summary>The engine's world point: its exhaust on a fighter, the charge's engine spot otherwise.</summary>
    private bool PlaneEnginePoint(ReadOnlySpan<ShipRenderVertex> points, out Vector2 at)
    {
        if (Stack(points, 0, out at))
        {
            return true;
        }

        if (points.Length >= 16 && Box(points, out Vector2 low, out Vector2 high))
        {
            at = PlaneNearestPoint(points, low + (high - low) * Spots[1], out _);
            return true;
        }

        return false;
    }

    /// <summary>An engine hit: the first damages it (it coughs and smokes), the second kills it; the same count as the
    /// lightning's engine hits.</summary>
    internal void EngineHit()
    {
        if (_flight.EngineHit() is { } what)
        {
            Log.Info("DIVUVO_MVP_PLANE_ENGINE hit " + what);
        }
    }

    /// <summary>One frame of a burn on the airframe: flames licking back along the flight and a dark smoke trail,
    /// about 24 flames and 8 puffs a second at scale 1.</summary>
    internal void BurnLook(Vector2 at, float scale, float dt)
    {
        Vector2 v = _velocity;
        float flames = 24f * scale * dt, puffs = 8f * scale * dt;
        for (; flames > 0f; flames -= 1f)
        {
            if (flames < 1f && R > flames)
            {
                break;
            }

            _dots.Add(at + new Vector2(R - 0.5f, R - 0.5f) * 0.6f * scale, 0.85f * v + Up * (1.5f + 2f * R), 0.22f + 0.16f * R,
                (1.1f + 0.5f * R) * scale, 0.3f * scale, R < 0.5f ? new Color32(255, 170, 60, 255) : new Color32(255, 226, 120, 255));
        }

        for (; puffs > 0f; puffs -= 1f)
        {
            if (puffs < 1f && R > puffs)
            {
                break;
            }

            _dots.Puff(at + Back * 0.6f, 0.4f * v + Up * (0.8f + 0.8f * R), 1.4f + 0.8f * R, 0.9f * scale, (2.8f + R) * scale, 0.7f, true, 0.05f);
        }
    }

    /// <summary>The burns a small charge leaves: this many, between these distances (m) of its point, this big and
    /// this long (s).</summary>
    public const int ChargeBurns = 3;

    public const float ChargeBurnFrom = 1.2f, ChargeBurnTo = 3.2f, ChargeBurnScale = 0.5f, ChargeBurnSeconds = 5f;

    /// <summary>A blast shakes the camera at most once a second.</summary>
    public const float BlastShakeGapSeconds = 1f;

    /// <summary>Small blasts drawn by the effects presenter rather than as dots.</summary>
    public int NativeBlasts { get; private set; }

    private float _blastShakeAt = float.NegativeInfinity;

    /// <summary>Sets a burn at a plane point (point, scale, life in s), true when the burns grew; the plane's fire
    /// owns them.</summary>
    public Func<int, float, float, bool>? Burn { get; set; }

    /// <summary>Up to <paramref name="count"/> burns on the airframe's points between <paramref name="from"/> and
    /// <paramref name="to"/> metres of <paramref name="at"/>, the points visited interleaved so that an early stop still
    /// spreads them round; wet points do not burn. Returns the burns set.</summary>
    internal int BurnAround(ReadOnlySpan<ShipRenderVertex> points, Vector2 at, float from, float to, int count, float scale, float life)
    {
        if (Burn is not { } burn || points.IsEmpty || count <= 0)
        {
            return 0;
        }

        int n = points.Length, step = Math.Max(1, n / 97), set = 0;
        for (int j = 0; j < step && set < count; j++)
        {
            for (int i = j; i < n && set < count; i += step)
            {
                ShipRenderVertex p = points[i];
                if (float.IsNaN(p.X) || p.Water > 0.08f)
                {
                    continue;
                }

                float d = Vector2.Distance(new Vector2(p.X, p.Y), at);
                if (d >= from && d <= to && burn(i, scale * (0.85f + (0.3f * R)), life))
                {
                    set++;
                }
            }
        }

        return set;
    }

    /// <summary>The plane's own blast drawn by the effects presenter (at, half size), true when it was made; none
    /// when not given.</summary>
    public Func<Vector2, float, bool>? NativeBlast { get; set; }

    /// <summary>The look of a small blast: the plane's own blast when the effects presenter draws it, else a flash,
    /// sparks, debris and a ring of smoke; either way a shake of the camera unless one began less than a second ago.</summary>
    private void BlastLook(Vector2 at, float size)
    {
        if (_clock - _blastShakeAt >= BlastShakeGapSeconds || _clock < _blastShakeAt)
        {
            _blastShakeAt = _clock;
            _world.Shake();
        }

        if (NativeBlast?.Invoke(at, 3.8f * size) == true)
        {
            NativeBlasts++;
            return;
        }

        Vector2 v = _velocity;
        _dots.Add(at, Vector2.Zero, 0.18f, 9f * size, 14f * size, new Color32(255, 240, 200, 255));
        for (int i = 0; i < 10; i++)
        {
            float a = 2f * MathF.PI * R;
            _dots.Add(at, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (8f + 12f * R) + new Vector2(0.6f * v.X, 0f), 0.25f + 0.25f * R, 0.7f, 0.2f,
                new Color32(255, 214, 120, 255));
        }

        for (int i = 0; i < 7; i++)
        {
            _dots.Add(at, new Vector2(v.X * (0.3f + 0.4f * R), 9f * R - 2f), 1.2f + 0.8f * R, 0.9f, 0.6f, new Color32(236, 240, 244, 255), 0.02f, debris: true);
        }

        for (int i = 0; i < 14; i++)
        {
            float a = 2f * MathF.PI * i / 14f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _dots.Add(at + dir * 2.2f * size, dir * 2.5f, 1.8f, 1.6f, 3.6f, new Color32(90, 88, 88, 170), 0.05f);
        }
    }

    /// <summary>A vertex a charge may aim at: one of the flying piece (a hole's cut-out points and the debris keep
    /// their vertices, and the world fixes nothing to a destroyed point).</summary>
    private bool Aimable(ReadOnlySpan<ShipRenderVertex> points, int i) =>
        !float.IsNaN(points[i].X) && !float.IsNaN(points[i].Y) && (_mode.Pieces.MaskPoints != points.Length || _mode.Pieces.InMain(i));

    private bool Box(ReadOnlySpan<ShipRenderVertex> points, out Vector2 low, out Vector2 high)
    {
        low = new Vector2(float.MaxValue);
        high = new Vector2(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            if (Aimable(points, i))
            {
                low = Vector2.Min(low, new Vector2(points[i].X, points[i].Y));
                high = Vector2.Max(high, new Vector2(points[i].X, points[i].Y));
            }
        }

        return low.X <= high.X;
    }

    /// <summary>The point of the flying piece's vertex nearest to <paramref name="aim"/> (the first of equals).</summary>
    internal Vector2 PlaneNearestPoint(ReadOnlySpan<ShipRenderVertex> points, Vector2 aim, out int index)
    {
        index = -1;
        float best = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (!Aimable(points, i))
            {
                continue;
            }

            float d = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), aim);
            if (d < best)
            {
                best = d;
                index = i;
            }
        }

        return index < 0 ? aim : new Vector2(points[index].X, points[index].Y);
    }

    /// <summary>The vertex whose distance from <paramref name="at"/> is nearest to <paramref name="distance"/>.</summary>
    private int NearestAt(ReadOnlySpan<ShipRenderVertex> points, Vector2 at, float distance)
    {
        int best = -1;
        float bestGap = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (!Aimable(points, i))
            {
                continue;
            }

            float gap = MathF.Abs(Vector2.Distance(new Vector2(points[i].X, points[i].Y), at) - distance);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = i;
            }
        }

        return best;
    }
}
