using System.Globalization;
using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

// The crane's claw and the tug's hook: a cable under the bay, lowered by a press onto a ship, closed on its hull and
// carried off. The claw never moves ship points itself: it works the world's drag-held tool as a finger would, a first
// gesture with a radius that lays the grip circle round the point it touched, then a second that takes hold of what
// lies inside and is dragged every frame towards the claw. The hook does the same on a longer, stronger rope that
// tows: its grip is dragged towards a tow point that walks after the helicopter at a speed the load sets, and pulling
// hard against it tears the ship.
internal sealed class DivuvoHelicopterClaw
{
    private readonly DivuvoHelicopter _copter;

    internal DivuvoHelicopterClaw(DivuvoHelicopter copter) => _copter = copter;

    public const float ClawMaxCable = 30f, ClawLowerSpeed = 22f, ClawRaiseSpeed = 16f, ClawReelSpeed = 6f, ClawGripBelowTop = 4.6f, ClawGripRadius = 3.6f;
    public const int ClawTouchPoints = 4, ClawTracked = 24, ClawMaxPieces = 16, ClawMaxRefused = 60;
    public const float ClawCapacity = 1400f, ClawCloseSeconds = 1.2f, ClawUnpreparedSeconds = 0.25f, ClawFollowShare = 0.02f, ClawLead = 0.55f, ClawMaxMiss = 40f, ClawLetGoSeconds = 1.5f;
    public const float TowMaxCable = 34f, TowGripRadius = 4.4f, TowGripBelowTop = 5f, TowSpeed = 9f, TowCapacity = 3000f, TowGive = 3f;
    public const float TowHardPull = 0.8f, TowStrainSeconds = 2f, TowYankSpeed = 22f, TowTearSpeed = 30f, TowSnapSeconds = 1.5f;

    /// <summary>The world length of a logical unit of the claw's gestures (as a finger's on a view of that scale).</summary>
    private const float ClawUnit = 0.05f;

    private HeliClawState _heliClawState;
    private float _heliClawCable, _heliClawClock, _heliClawRadius, _heliClawLoad, _heliClawGrace, _heliClawMaxLoad, _heliClawLift, _heliClawShare;
    private bool _heliClawSetupReleased;
    private ulong _heliClawSetupGesture, _heliClawGesture, _heliClawTick, _heliClawSetupTick, _heliClawSession;
    private uint _heliClawShip, _heliClawRevision;
    private Vector2 _heliClawCircle, _heliClawGrip, _heliClawAt, _heliClawTo;

    /// <summary>Where the drag's anchor is believed to be (world): moved with the belief about the drag, and put back on
    /// the measured grip whenever tracked points can be read. It stands for the grip while none can.</summary>
    private Vector2 _heliClawGripSim;
    /// <summary>Points the claw tracks, and roots it holds them by.</summary>
    internal const int TrackMost = 24, RootsMost = 16;

    private readonly int[] _heliClawTrack = new int[TrackMost];
    private readonly Vector2[] _heliClawTrack0 = new Vector2[TrackMost];
    private readonly int[] _heliClawRoots = new int[RootsMost];
    private int _heliClawTrackCount, _heliClawRootCount, _heliClawHeldCount, _heliClawRefused, _heliClawPresses;
    private int _heliClawTopologyLength = -1;
    private ulong _heliClawTopology = ulong.MaxValue;
    private int[] _heliClawParents = [];
    private int[] _heliClawSizes = [];
    private bool[] _heliClawHeld = [];
    private int _heliClawGrabs, _heliClawMisses, _heliClawReleases, _heliClawFailures;

    // The hook's rope.
    private Vector2 _heliTowTarget;
    private float _heliTowStrain, _heliTowTornAt, _heliTowLoadAtTear;
    private bool _heliTowTorn, _heliTowTaut;
    private int _heliTowTears, _heliTowSnaps;

    internal HeliClawState ClawState => _heliClawState;

    internal float ClawCable => _heliClawCable;

    /// <summary>Ship points in the pieces the claw holds now.</summary>
    internal float ClawLoad => _heliClawLoad;

    /// <summary>How far the gripped hull rose above where the claw closed on it in this hold.</summary>
    internal float ClawLift => _heliClawLift;

    internal Vector2 ClawGrip => _heliClawGrip;

    /// <summary>The circle the claw closes on while it closes.</summary>
    internal Vector2 ClawCircle => _heliClawCircle;

    /// <summary>The tug's rope is taut.</summary>
    internal bool TowTaut => _heliTowTaut;

    internal (int Grabs, int Misses, int Releases, int Failures) ClawCounts => (_heliClawGrabs, _heliClawMisses, _heliClawReleases, _heliClawFailures);

    internal (int Tears, int Snaps, bool Torn) TowCounts => (_heliTowTears, _heliTowSnaps, _heliTowTorn);

    /// <summary>The hook's kind: the claw works as a tow rope.</summary>
    private bool ClawTows => _copter.Kind.Ability == DivuvoHelicopterAbility.Hook;

    internal bool ClawKind => _copter.Kind.Ability is DivuvoHelicopterAbility.Claw or DivuvoHelicopterAbility.Hook;

    private float ClawCableMax => ClawTows ? TowMaxCable : ClawMaxCable;

    private float ClawGripRadiusNow => ClawTows ? TowGripRadius : ClawGripRadius;

    private float ClawGripBelowTopNow => ClawTows ? TowGripBelowTop : ClawGripBelowTop;

    private float ClawStowedCable => MathF.Max(0.5f, _copter.Scale * (_copter.Kind.Bay.Y - _copter.Kind.ToolTop.Y));

    /// <summary>The claw hangs out of its stowed place (or holds something).</summary>
    internal bool ClawOut => _heliClawState is HeliClawState.Closing or HeliClawState.Holding || _heliClawCable > ClawStowedCable + (0.5f * _copter.Scale);

    /// <summary>The load against what the helicopter lifts: 0 unless holding (for the hook, until it tore a piece off).</summary>
    internal float ClawLoadShare => _heliClawShare;

    // A load weighs as the world pulls it: the moon's lighter pull lets the crane lift more and the hook tow faster.
    private float LoadGravity => _copter.Neighbours is { } world && float.IsFinite(world.LoadGravity) ? MathF.Max(0f, world.LoadGravity) : 1f;

    /// <summary>The host's drag-held grip is the claw's while it closes on the hull or holds it.</summary>
    internal bool OwnsGrip => _heliClawState is HeliClawState.Closing or HeliClawState.Holding;

    /// <summary>Input is being let go: a claw that owns the grip lets go of it now rather than on its next step.
    /// False when the grip is not the claw's.</summary>
    internal bool LetGoOfGrip()
    {
        if (!OwnsGrip)
        {
            return false;
        }

        ReleaseClaw(throwIt: false);
        return true;
    }

    private Vector2 ClawBay => _copter.Flight.LocalToWorld(_copter.Scale * _copter.Kind.Bay);

    /// <summary>The point the grip is dragged towards: the tow point while the hook holds, else the end of the cable
    /// under the bay, led by the helicopter's velocity when asked.</summary>
    private Vector2 ClawGripTarget(bool lead)
    {
        if (ClawTows && _heliClawState == HeliClawState.Holding)
        {
            return _heliTowTarget;
        }

        Vector2 b = ClawBay;
        Vector2 t = new(b.X, b.Y - _heliClawCable - (_copter.Scale * ClawGripBelowTopNow));
        return lead ? t + (ClawLead * _copter.Flight.Velocity) : t;
    }

    /// <summary>Test seam: the claw's presses as the action button's.</summary>
    internal void QaClawPress() => _heliClawPresses++;

    /// <summary>More than three ship points lie within three quarters of the grip radius of a point; cloth and cable
    /// (marked in <paramref name="cloth"/>) never count: the claw closes on hull, not on a sail.</summary>
    internal static bool ClawTouches(ReadOnlySpan<ShipRenderVertex> points, Vector2 grip, float radius, ReadOnlySpan<bool> cloth = default)
    {
        float r2 = radius * radius;
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (float.IsNaN(x) || (i < cloth.Length && cloth[i]) || ((x - grip.X) * (x - grip.X)) + ((y - grip.Y) * (y - grip.Y)) > r2)
            {
                continue;
            }

            if (++n >= ClawTouchPoints)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The claw's machine for one frame.</summary>
    internal void StepClaw(float dt)
    {
        int presses = _heliClawPresses;
        _heliClawPresses = 0;
        if (!_copter.Kind.HasTool || _copter.Hazards.FrameSnapshot is not { } snapshot)
        {
            return;
        }

        if (_heliClawGrace > 0f)
        {
            _heliClawGrace = MathF.Max(0f, _heliClawGrace - dt);
        }

        // A claw out belongs to the session it was lowered in: one left from another is forgotten with its world.
        if (_heliClawState != HeliClawState.Stowed && _heliClawSession != snapshot.SessionId)
        {
            // A new world: the old gestures went with the old one.
            ForgetClaw(sendCancel: false);
            return;
        }

        if (_copter.State != DivuvoHelicopterState.Flying)
        {
            if (_heliClawState is HeliClawState.Closing or HeliClawState.Holding)
            {
                ReleaseClaw(throwIt: true);
            }

            if (_heliClawState is HeliClawState.Lowering)
            {
                _heliClawState = HeliClawState.Raising;
            }

            if (_heliClawState == HeliClawState.Raising)
            {
                RaiseClaw(dt);
            }

            return;
        }

        _heliClawClock += dt;
        float s = _copter.Scale, k = _copter.SpeedScale;
        switch (_heliClawState)
        {
            case HeliClawState.Stowed:
                _heliClawCable = ClawStowedCable;
                if (presses > 0)
                {
                    LowerClaw(snapshot);
                }

                break;
            case HeliClawState.Lowering:
                if (presses > 0)
                {
                    _heliClawState = HeliClawState.Raising;
                    break;
                }

                _heliClawCable += ClawLowerSpeed * k * dt;
                Vector2 t = ClawGripTarget(lead: false);
                if (ClawTouches(snapshot.ShipPoints(0), t, s * 0.75f * ClawGripRadiusNow, _copter.Ship.ClothMask.AsSpan(0, Math.Clamp(_copter.Ship.ClothMaskLength, 0, _copter.Ship.ClothMask.Length))))
                {
                    if (!TryCloseClaw(snapshot, t))
                    {
                        _heliClawFailures++;
                        _heliClawState = HeliClawState.Raising;
                    }
                }
                else if (_heliClawCable >= s * ClawCableMax || t.Y < _copter.SeaAt(t.X) - (s * ClawGripRadiusNow))
                {
                    _heliClawMisses++;
                    _heliClawState = HeliClawState.Raising;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI claw miss cable={0:0.0}", _heliClawCable));
                }

                break;
            case HeliClawState.Closing:
                if (presses > 0)
                {
                    ReleaseClaw(throwIt: false);
                    break;
                }

                StepClosing(snapshot);
                break;
            case HeliClawState.Holding:
                if (presses > 0)
                {
                    ReleaseClaw(throwIt: true);
                    break;
                }

                // Nothing held after half a second, or the host let go of the grip it kept for the claw (all input was
                // cancelled): the claw lets go too.
                if ((_heliClawRootCount == 0 && _heliClawClock > 0.5f) || _copter.Neighbours?.DragHeldFlags is (false, false))
                {
                    ReleaseClaw(throwIt: false);
                    break;
                }

                if (ClawTows)
                {
                    if (!StepTow(dt))
                    {
                        break;
                    }
                }
                else
                {
                    float over = MathF.Max(0f, _heliClawShare - 1f);
                    _heliClawCable = MathF.Max(ClawStowedCable, _heliClawCable - (ClawReelSpeed * k * dt / (1f + (0.5f * over))));
                }

                FollowClaw(snapshot);
                break;
            case HeliClawState.Raising:
                RaiseClaw(dt);
                if (presses > 0)
                {
                    LowerClaw(snapshot);
                }

                break;
        }
    }

    private void LowerClaw(IDivuvoSnapshotView snapshot)
    {
        _heliClawState = HeliClawState.Lowering;
        _heliClawClock = 0f;
        _heliClawSession = snapshot.SessionId;
        _copter.Audio?.ClawKnock();
    }

    private void RaiseClaw(float dt)
    {
        _heliClawCable = MathF.Max(ClawStowedCable, _heliClawCable - (ClawRaiseSpeed * _copter.SpeedScale * dt));
        if (_heliClawCable <= ClawStowedCable + 0.001f)
        {
            _heliClawState = HeliClawState.Stowed;
        }
    }

    /// <summary>The set-up gesture: a press with the grip circle's radius at the point the claw touched. Each refusal
    /// says why in the log; one the world itself refused also tells where on screen the circle was asked for and how
    /// the frame it was mapped against stands.</summary>
    private bool TryCloseClaw(IDivuvoSnapshotView snapshot, Vector2 centre)
    {
        if (_copter.Host is not { } host || _copter.Neighbours is not { Running: true, Suspended: false } neighbours)
        {
            Refuse("world");
            return false;
        }

        if (neighbours.DragHeldBusy)
        {
            Refuse("busy");
            return false;
        }

        if (!host.ClawPixel(out Vector2 metres))
        {
            Refuse("pixel");
            return false;
        }

        if (!host.ClawToScreen(centre, out Vector2 screen))
        {
            Refuse("screen");
            return false;
        }

        ulong gesture = neighbours.NextGesture();
        if (gesture == 0)
        {
            return false;
        }

        float r = _copter.Scale * ClawGripRadiusNow;
        _heliClawShip = neighbours.SelectedShipId;
        _heliClawRevision++;
        if (!SendClawSample(snapshot, gesture, ToolPhase.Begin, centre, r))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI claw refused why={0} runtime={1} screen={2:0},{3:0} rect={4} context={5}",
                "begin", neighbours.RuntimeTransport ? 1 : 0, screen.X, screen.Y, host.ClawCameraRect, host.DescribeClawContext));
            return false;
        }

        _copter.NoteEngineGestureOpened(gesture);
        _heliClawSetupGesture = gesture;
        _heliClawSetupTick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        _heliClawSetupReleased = false;
        _heliClawCircle = centre;
        _heliClawRadius = r;
        _heliClawState = HeliClawState.Closing;
        _heliClawClock = 0f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI claw close gesture={0} at={1:0.0},{2:0.0} r={3:0.0} cable={4:0.0} px={5:0.000}",
            gesture, centre.X, centre.Y, r, _heliClawCable, metres.Y));
        return true;
    }

    /// <summary>The world lays the grip circle on a tick that sees its press held; then the press is let go of, and
    /// once the host holds the circle as set up (prepared, its release answered) the hold takes it. A release still
    /// unanswered is waited for up to 1.2 s, a state that is neither for a quarter second.</summary>
    private void StepClosing(IDivuvoSnapshotView snapshot)
    {
        (bool prepared, bool pending) = _copter.Neighbours?.DragHeldFlags ?? (false, false);
        if (!_heliClawSetupReleased)
        {
            if (snapshot.SnapshotInfo.Stamp.CompletedTick > _heliClawSetupTick + 1 && _heliClawClock >= 0.05f)
            {
                SendClawSample(snapshot, _heliClawSetupGesture, ToolPhase.End, _heliClawCircle, _heliClawRadius);
                _copter.ForgetEngineGesture(_heliClawSetupGesture);
                _copter.Neighbours?.DragHeldSetupReleased(_heliClawSetupGesture);
                _heliClawSetupReleased = true;
                return;
            }

            // The world has not yet seen the press: it is the set-up still waiting for its answer.
            pending = true;
        }
        else if (prepared && !pending)
        {
            if (!TryHoldClaw(snapshot))
            {
                _heliClawFailures++;
                ReleaseClaw(throwIt: false);
            }

            return;
        }

        if (_heliClawClock > (pending ? ClawCloseSeconds : ClawUnpreparedSeconds))
        {
            _heliClawFailures++;
            Log.Warning("DIVUVO_HELI claw no_grip pending=" + (pending ? 1 : 0) + " prepared=" + (prepared ? 1 : 0));
            ReleaseClaw(throwIt: false);
        }
    }

    private void Refuse(string why) =>
        Log.Warning("DIVUVO_HELI claw refused why=" + why + " runtime=" + (_copter.Neighbours?.RuntimeTransport == true ? 1 : 0));

    /// <summary>Lets go of the set-up press (the circle stays laid) and begins the hold at its centre.</summary>
    private bool TryHoldClaw(IDivuvoSnapshotView snapshot)
    {
        if (_copter.Host is null || _copter.Neighbours is not { } neighbours)
        {
            return false;
        }

        ulong gesture = neighbours.NextGesture();
        if (gesture == 0 || !SendClawSample(snapshot, gesture, ToolPhase.Begin, _heliClawCircle, 0f))
        {
            return false;
        }

        _copter.NoteEngineGestureOpened(gesture);
        _heliClawGesture = gesture;
        _heliClawAt = _heliClawTo = _heliClawCircle;
        _heliClawTick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        _heliClawRefused = 0;

        // The hull points under the hold, at most 24 spread through them, tell where the grip has got to.
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        float radius = 0.8f * _heliClawRadius;
        int inside = CountWithin(points, _heliClawCircle, radius);
        if (inside <= 2)
        {
            radius = _heliClawRadius;
            inside = CountWithin(points, _heliClawCircle, radius);
        }

        int stride = Math.Max(1, inside / ClawTracked), seen = 0;
        _heliClawTrackCount = 0;
        float r2 = radius * radius;
        for (int i = 0; i < points.Length && _heliClawTrackCount < ClawTracked; i++)
        {
            Vector2 p = new(points[i].X, points[i].Y);
            if (Vector2.DistanceSquared(p, _heliClawCircle) > r2)
            {
                continue;
            }

            if (seen++ % stride == 0)
            {
                _heliClawTrack[_heliClawTrackCount] = i;
                _heliClawTrack0[_heliClawTrackCount] = p;
                _heliClawTrackCount++;
            }
        }

        _heliClawGrip = _heliClawGripSim = _heliClawCircle;
        _heliClawState = HeliClawState.Holding;
        _heliClawGrabs++;
        _heliClawLift = 0f;
        _heliClawMaxLoad = 0f;
        _heliTowTarget = _heliClawCircle;
        _heliTowStrain = _heliTowLoadAtTear = 0f;
        _heliTowTorn = _heliTowTaut = false;
        _heliClawClock = 0f;
        _heliClawRootCount = 0;
        if (!ClawTows)
        {
            _copter.Audio?.ClawGrab();
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI claw hold gesture={0} tracked={1} of={2} at={3:0.0},{4:0.0}",
            gesture, _heliClawTrackCount, inside, _heliClawCircle.X, _heliClawCircle.Y));
        return true;
    }

    private static int CountWithin(ReadOnlySpan<ShipRenderVertex> points, Vector2 centre, float radius)
    {
        float r2 = radius * radius;
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float dx = points[i].X - centre.X, dy = points[i].Y - centre.Y;
            if ((dx * dx) + (dy * dy) <= r2)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>One drag step of the hold. The hand is put where the world's drag is believed to be plus the gap still
    /// left between the grip and its target (never more than 40 scaled metres), and the belief closes a fiftieth of its
    /// gap to the last step each world tick: a grip that lags behind a heavy load is pulled harder the longer it lags,
    /// and one that keeps up is held where it is.</summary>
    private void FollowClaw(IDivuvoSnapshotView snapshot)
    {
        ulong tick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        if (tick > _heliClawTick)
        {
            int n = (int)Math.Min(tick - _heliClawTick, 4096UL);
            Vector2 at = _heliClawTo + ((_heliClawAt - _heliClawTo) * MathF.Pow(1f - ClawFollowShare, n));
            _heliClawGripSim += at - _heliClawAt;
            _heliClawAt = at;
        }

        _heliClawTick = tick;
        Vector2 d = ClawGripTarget(lead: true) - _heliClawGrip;
        float most = ClawMaxMiss * _copter.SpeedScale;
        if (d.LengthSquared() > most * most)
        {
            d = Vector2.Normalize(d) * most;
        }

        Vector2 next = _heliClawAt + d;
        if (Vector2.DistanceSquared(next, _heliClawTo) < 1e-8f)
        {
            return;
        }

        if (SendClawSample(snapshot, _heliClawGesture, ToolPhase.Update, next, 0f))
        {
            _heliClawTo = next;
            _heliClawRefused = 0;
        }
        else if (++_heliClawRefused > ClawMaxRefused)
        {
            ReleaseClaw(throwIt: false);
        }
    }

    /// <summary>Where the grip is (from the points it tracks), which pieces of the ship it holds and their load.</summary>
    internal void MeasureClawLoad(IDivuvoSnapshotView snapshot)
    {
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        int n = points.Length;
        _heliClawShare = 0f;
        if (_heliClawState != HeliClawState.Holding || n == 0)
        {
            if (_heliClawHeldCount > 0 && (_heliClawGrace <= 0f || n == 0 || _heliClawHeld.Length < n))
            {
                ClearClawHeld();
            }

            _heliClawLoad = 0f;
            return;
        }

        Vector2 sum = Vector2.Zero;
        int used = 0;
        for (int i = 0; i < _heliClawTrackCount; i++)
        {
            int p = _heliClawTrack[i];
            if (p < n && float.IsFinite(points[p].X) && float.IsFinite(points[p].Y))
            {
                sum += new Vector2(points[p].X, points[p].Y) - _heliClawTrack0[i];
                used++;
            }
        }

        if (used > 0)
        {
            _heliClawGripSim = _heliClawCircle + (sum / used);
        }

        _heliClawGrip = _heliClawGripSim;
        _heliClawLift = MathF.Max(_heliClawLift, _heliClawGrip.Y - _heliClawCircle.Y);

        EnsureClawPieces(snapshot, n);
        float reach = 1.125f * _heliClawRadius, r2 = reach * reach, load = 0f;
        _heliClawRootCount = 0;
        for (int i = 0; i < n && _heliClawRootCount < ClawMaxPieces; i++)
        {
            float dx = points[i].X - _heliClawGrip.X, dy = points[i].Y - _heliClawGrip.Y;
            if ((dx * dx) + (dy * dy) > r2)
            {
                continue;
            }

            int root = DivuvoUnionFind.Find(_heliClawParents, i);
            if (!ClawHolds(root))
            {
                _heliClawRoots[_heliClawRootCount++] = root;
                load += _heliClawSizes[root];
            }
        }

        _heliClawLoad = load;
        _heliClawMaxLoad = MathF.Max(_heliClawMaxLoad, load);
        if (_heliClawHeld.Length < n)
        {
            _heliClawHeld = new bool[n];
        }

        int held = 0;
        for (int i = 0; i < n; i++)
        {
            bool mine = _heliClawRootCount > 0 && ClawHolds(DivuvoUnionFind.Find(_heliClawParents, i));
            _heliClawHeld[i] = mine;
            held += mine ? 1 : 0;
        }

        _heliClawHeldCount = held;
        _heliClawShare = ClawTows && !_heliTowTorn ? 0f : _heliClawLoad * LoadGravity / ClawCapacity;
    }

    private bool ClawHolds(int root)
    {
        for (int i = 0; i < _heliClawRootCount; i++)
        {
            if (_heliClawRoots[i] == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The ship's pieces: points joined through its triangles, built again when the triangles or the points
    /// change in number.</summary>
    internal void EnsureClawPieces(IDivuvoSnapshotView snapshot, int n)
    {
        uint[] indices = snapshot.TriangleIndices;
        int count = (int)Math.Min(snapshot.TriangleIndexCount, (uint)indices.Length);
        if (_heliClawTopology == (ulong)count && _heliClawTopologyLength == n)
        {
            return;
        }

        if (_heliClawParents.Length < n)
        {
            _heliClawParents = new int[n];
            _heliClawSizes = new int[n];
        }

        Span<int> parents = _heliClawParents.AsSpan(0, n);
        DivuvoUnionFind.Reset(parents);
        for (int i = 0; i + 2 < count; i += 3)
        {
            uint a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (a < n && b < n && c < n)
            {
                DivuvoUnionFind.Union(parents, (int)a, (int)b);
                DivuvoUnionFind.Union(parents, (int)a, (int)c);
            }
        }

        Array.Clear(_heliClawSizes, 0, n);
        for (int i = 0; i < n; i++)
        {
            _heliClawSizes[DivuvoUnionFind.Find(parents, i)]++;
        }

        _heliClawTopology = (ulong)count;
        _heliClawTopologyLength = n;
    }

    private void ClearClawHeld()
    {
        if (_heliClawHeldCount > 0)
        {
            Array.Clear(_heliClawHeld);
        }

        _heliClawHeldCount = 0;
    }

    /// <summary>A ship point lies in a piece the claw holds (or held until a moment ago): the helicopter does not
    /// collide with it.</summary>
    internal bool ClawHeldPoint(int index) => _heliClawHeldCount > 0 && (uint)index < (uint)_heliClawHeld.Length && _heliClawHeld[index];

    /// <summary>One step of the hook's rope; false when the rope snapped and the hook let go.</summary>
    private bool StepTow(float dt)
    {
        float s = _copter.Scale, k = _copter.SpeedScale;
        Vector2 b = ClawBay;
        Vector2 d = _heliClawGrip - b;
        float e = d.Length();
        Vector2 u = e > 0.001f ? d / e : new Vector2(0f, -1f);
        float length = _heliClawCable + (s * ClawGripBelowTopNow);
        float x = e - length;
        Vector2 goal = x > 0f ? b + (u * length) : _heliClawGrip;
        float w = MathF.Max(0f, _heliClawLoad) * LoadGravity;
        float h = _heliTowTorn ? TowTearSpeed * k : TowSpeed * k * TowCapacity / (w + TowCapacity);
        _heliTowTarget = MoveTowards(_heliTowTarget, goal, MathF.Max(0f, dt) * h);
        bool yank = false;
        Vector2 stick = _copter.Stick();
        if (x > 0f)
        {
            float v = -Vector2.Dot(_copter.Flight.Velocity, u);
            yank = !_heliTowTaut && v > h + (TowYankSpeed * k);
            _heliTowTaut = true;
            if (!_heliTowTorn)
            {
                float give = MathF.Max(0f, (TowGive * s) - x);
                if (v > (2f * give) + h)
                {
                    _copter.Flight.Velocity += u * (v - ((2f * give) + h));
                }

                if (-Vector2.Dot(u, stick) > TowHardPull)
                {
                    _heliTowStrain += dt;
                    if (_copter.Hazards.TakeScrapeSound(0.45f))
                    {
                        _copter.Audio?.TowStrain(0.2f + (0.3f * Math.Clamp(_heliTowStrain / TowStrainSeconds, 0f, 1f)));
                    }
                }
                else
                {
                    _heliTowStrain = MathF.Max(0f, _heliTowStrain - dt);
                }
            }
        }
        else
        {
            _heliTowTaut = false;
            if (!_heliTowTorn)
            {
                _heliTowStrain = MathF.Max(0f, _heliTowStrain - dt);
            }
        }

        if (_heliTowTorn)
        {
            if (_heliClawClock - _heliTowTornAt > TowSnapSeconds && _heliTowLoadAtTear > 0f && w > 0.5f * _heliTowLoadAtTear)
            {
                _heliTowSnaps++;
                _copter.Pieces.AddSparks(_heliClawGrip, 10, 1f);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI tow snaps n={0} load={1:0} at_tear={2:0}", _heliTowSnaps, w, _heliTowLoadAtTear));
                ReleaseClaw(throwIt: false);
                return false;
            }

            return true;
        }

        if (yank || _heliTowStrain > TowStrainSeconds)
        {
            _heliTowTorn = true;
            _heliTowTornAt = _heliClawClock;
            _heliTowTears++;
            _heliTowLoadAtTear = w;
            _copter.Pieces.AddSparks(_heliClawGrip, 14, 1.2f);
            _copter.Audio?.Scrape(0.9f);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI tow tears n={0} load={1:0} excess={2:0.0} strain_s={3:0.00} yank={4} grip={5:0.0},{6:0.0}",
                _heliTowTears, w, x, _heliTowStrain, yank ? 1 : 0, _heliClawGrip.X, _heliClawGrip.Y));
        }

        return true;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        Vector2 d = to - from;
        float l = d.Length();
        return l <= step || l < 1e-6f ? to : from + (d * (step / l));
    }

    /// <summary>Lets go: thrown, the hold is ended as a finger lifts; else it is cancelled. Either way the circle is
    /// forgotten, and the pieces it held stay marked a moment so they do not strike the helicopter at once.</summary>
    private void ReleaseClaw(bool throwIt)
    {
        HeliClawState before = _heliClawState;
        if (before is HeliClawState.Closing or HeliClawState.Holding)
        {
            _copter.Neighbours?.ClearDragHeld();
        }

        if (before == HeliClawState.Holding && _heliClawGesture != 0)
        {
            if (_copter.Hazards.FrameSnapshot is { } snapshot)
            {
                // A throw lifts the hold as a finger lifts; either way the cancel after it makes the world forget
                // the circle, so the next grip of anyone's lays its own.
                if (throwIt)
                {
                    SendClawSample(snapshot, _heliClawGesture, ToolPhase.End, _heliClawTo, 0f);
                }

                SendClawCancel(_heliClawGesture);
            }

            _copter.Audio?.ClawKnock();
            _heliClawReleases++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI claw release thrown={0} load={1:0} max_load={2:0} lift={3:0.0} cable={4:0.0} v={5:0.0},{6:0.0}",
                throwIt ? 1 : 0, _heliClawLoad, _heliClawMaxLoad, _heliClawLift, _heliClawCable, _copter.Flight.Velocity.X, _copter.Flight.Velocity.Y));
            _heliClawGrace = ClawLetGoSeconds;
        }
        else
        {
            if (before == HeliClawState.Closing && _heliClawSetupGesture != 0)
            {
                SendClawCancel(_heliClawSetupGesture);
            }

            ClearClawHeld();
        }

        _copter.ForgetEngineGesture(_heliClawGesture);
        _copter.ForgetEngineGesture(_heliClawSetupGesture);
        _heliClawLoad = 0f;
        _heliClawShare = 0f;
        _heliClawRootCount = 0;
        _heliClawGesture = _heliClawSetupGesture = 0;
        _heliClawState = before == HeliClawState.Stowed ? HeliClawState.Stowed : HeliClawState.Raising;
    }

    /// <summary>Back to stowed at once: a new helicopter session, a change of kind, a crash. Gestures still open are
    /// cancelled when the world they were made in is still the world.</summary>
    internal void ForgetClaw(bool sendCancel)
    {
        if (_heliClawState is HeliClawState.Closing or HeliClawState.Holding)
        {
            _copter.Neighbours?.ClearDragHeld();
        }

        if (sendCancel && _copter.Hazards.FrameSnapshot is { } snapshot && snapshot.SessionId == _heliClawSession)
        {
            if (_heliClawGesture != 0)
            {
                SendClawCancel(_heliClawGesture);
            }
            else if (_heliClawSetupGesture != 0)
            {
                SendClawCancel(_heliClawSetupGesture);
            }
        }

        _copter.ForgetEngineGesture(_heliClawGesture);
        _copter.ForgetEngineGesture(_heliClawSetupGesture);
        _heliClawState = HeliClawState.Stowed;
        _heliClawGesture = _heliClawSetupGesture = 0;
        _heliClawTopology = ulong.MaxValue;
        _heliClawTopologyLength = -1;
        _heliClawLoad = _heliClawShare = _heliClawGrace = 0f;
        _heliClawRootCount = 0;
        _heliClawPresses = 0;
        _heliClawCable = ClawStowedCable;
        ClearClawHeld();
    }

    internal void RebaseClaw(float offset)
    {
        _heliClawCircle.X += offset;
        _heliClawGrip.X += offset;
        _heliClawGripSim.X += offset;
        _heliClawAt.X += offset;
        _heliClawTo.X += offset;
        _heliTowTarget.X += offset;
        for (int i = 0; i < _heliClawTrackCount; i++)
        {
            _heliClawTrack0[i].X += offset;
        }
    }

    /// <summary>One sample of the claw's gestures, as a finger gives it on a view of 0.05 m a logical unit.</summary>
    private bool SendClawSample(IDivuvoSnapshotView snapshot, ulong gesture, ToolPhase phase, Vector2 world, float radius)
    {
        if (_copter.Host is null || _copter.Neighbours is not { } neighbours || gesture == 0)
        {
            return false;
        }

        return neighbours.SubmitTool(ToolCommands.Finger(ToolId.DragHeld, phase, gesture, world, radius, ClawUnit, _heliClawRevision, snapshot.BuildInfo,
            _heliClawShip));
    }

    private void SendClawCancel(ulong gesture) =>
        _ = _copter.Host is not null
            && _copter.Neighbours?.SubmitTool(ToolCommands.Closing(ToolId.DragHeld, ToolPhase.Cancel, gesture, _heliClawShip)) == true;

    /// <summary>Where the claw hangs: from the bay down the cable to its top, swinging with the helicopter while it is
    /// stowed, hanging straight to the grip while it closes or holds.</summary>
    private void ClawPose(out Vector2 bay, out Vector2 top, out Vector2 centre, out float angle, out float face)
    {
        DivuvoHelicopterKind k = _copter.Kind;
        float s = _copter.Scale, g = ClawGripBelowTopNow;
        bay = ClawBay;
        float m;
        if (_heliClawState is HeliClawState.Closing or HeliClawState.Holding)
        {
            Vector2 p = _heliClawState == HeliClawState.Closing ? _heliClawCircle : _heliClawGrip;
            Vector2 d = p - bay;
            Vector2 u = d.LengthSquared() <= 1e-4f ? new Vector2(0f, -1f) : Vector2.Normalize(d);
            top = p - (u * s * g);
            angle = MathF.Atan2(u.X, -u.Y);
            m = 1f;
        }
        else
        {
            m = Math.Clamp((_heliClawCable - ClawStowedCable) / (1.5f * s), 0f, 1f);
            Vector2 t0 = _copter.Flight.LocalToWorld(s * k.ToolTop);
            top = t0 + (m * (new Vector2(bay.X, bay.Y - _heliClawCable) - t0));
            angle = _copter.Flight.Angle * (1f - m);
        }

        float flip = _copter.Flight.FlipScale;
        face = (flip + (m * (1f - flip))) * _copter.Flight.DrawnFace;
        Vector2 local = new(face * s * (k.ToolCentre.X - k.ToolTop.X), s * (k.ToolCentre.Y - k.ToolTop.Y));
        (float sin, float cos) = MathF.SinCos(angle);
        centre = top + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
    }

    internal void DrawClaw(DivuvoHelicopterView view, Color32 tint)
    {
        float s = _copter.Scale;
        ClawPose(out Vector2 bay, out Vector2 top, out Vector2 centre, out float angle, out float face);
        // The hook's cable reddens under the tow's strain; the claw's jaws close on what they hold.
        float k = ClawTows && _heliClawState == HeliClawState.Holding && !_heliTowTorn ? Math.Clamp(0.5f * _heliTowStrain, 0f, 1f) : 0f;
        view.AddLine(bay, top, s * (ClawTows ? 0.38f : 0.32f), new Color32((byte)(44f + (180f * k)), (byte)(42f - (10f * k)), (byte)(40f - (10f * k)), 255));
        float e = !ClawTows && _heliClawState is HeliClawState.Closing or HeliClawState.Holding ? 0.84f : 1f;
        view.AddPart(_copter.Kind.Tool, centre, angle, face, Vector2.Zero, new Vector2(s * e, s), 0f, tint);
        if (_copter.State != DivuvoHelicopterState.Flying || _heliClawState is not (HeliClawState.Stowed or HeliClawState.Lowering))
        {
            return;
        }

        // Where the tool would grip: a ring on the deck under it while the deck is within its reach.
        Vector2 g = ClawGripTarget(false);
        float deck = _copter.Ship.ShipTopAt(g.X);
        if (float.IsNegativeInfinity(deck) || g.Y < deck || g.Y - deck > s * (ClawTows ? 34f : 30f))
        {
            return;
        }

        float r = ClawTows ? 4.4f : 3.6f;
        float size = s * r * 2f / 0.76f * (1f + (0.06f * MathF.Sin((float)(6.0 * _copter.Clock.Seconds))));
        view.AddGlowSprite(_copter.Kind.Ring, new Vector2(g.X, deck - (0.25f * s * r)), new Vector2(size, size / 2f), new Color32(255, 92, 30, 255), 0.85f);
    }

    internal int[] ClawParents => _heliClawParents;

    /// <summary>An action press of the claw kinds.</summary>
    internal void CountPress() => _heliClawPresses++;

    internal int[] ClawSizes => _heliClawSizes;

    internal ulong ClawTopology => _heliClawTopology;

    internal int ClawTopologyLength => _heliClawTopologyLength;
}
