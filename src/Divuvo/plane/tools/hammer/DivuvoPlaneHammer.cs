using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Tools.Hammer;

/// <summary>
/// In plane mode the smash tool is a hammer for the flying plane: a tap dents its skin where the player sees it, a
/// small destroy disc the world takes at once or a few frames later. It owns the queue of blows the world has not
/// taken yet (eight at most, sent strictly in tap order and given up after half a second), the seam points it keeps
/// the dents off (the points of bulkhead and filler, the materials that hold the fuselage's sections together), and its
/// counters. A dent the world took starts a crack where the plane damage says one can start, throws sparks, plays the smash's blow and frightens the passengers.
/// </summary>
internal sealed class DivuvoPlaneHammer
{
    /// <summary>The dent's radius on the airliner, m.</summary>
    public const float Dent = 1.2f;

    /// <summary>The farthest a tap may lie from the plane point it dents, m.</summary>
    public const float Reach = 2f;

    /// <summary>The longest a blow waits for the world, s.</summary>
    public const float WaitMost = 0.5f;

    /// <summary>The least distance of a dent from every seam point, m.</summary>
    public const float SeamClear = 1.45f;

    /// <summary>The farthest a dent may be moved off a seam, m.</summary>
    public const float SeamShift = 3f;

    /// <summary>The most blows waiting at once.</summary>
    public const int QueueMost = 8;

    /// <summary>The smallest share of the airliner's dent a small plane gets.</summary>
    public const float DentShareLeast = 0.45f;

    /// <summary>The dent's radius follows the plane's size.</summary>
    public static readonly bool DentByPlane = true;

    private readonly IDivuvoPlaneDamageHost _host;
    private readonly IDivuvoPlaneWorld _world;
    private readonly IDivuvoPlaneHammerHost _own;
    private readonly DivuvoPlaneDamage _damage;
    private readonly PlaneHammerTouch[] _queue = new PlaneHammerTouch[QueueMost];
    private readonly List<int> _seamPoints = new(256);
    private int _queued;
    private float _shift;
    private int _touches, _dents, _misses, _dropped, _seamShifts;
    private string _last = string.Empty;

    public DivuvoPlaneHammer(IDivuvoPlaneDamageHost host, IDivuvoPlaneWorld world, IDivuvoPlaneHammerHost own, DivuvoPlaneDamage damage)
    {
        _host = host;
        _world = world;
        _own = own;
        _damage = damage;
    }

    /// <summary>A test switch: the hammer takes no taps, which go to the ordinary tool.</summary>
    public bool Held { get; set; }

    /// <summary>Taps taken, dents the world took, taps that hit nothing, blows given up or not queued, dents moved off
    /// a seam.</summary>
    public int Touches => _touches;

    public int Dents => _dents;

    public int Misses => _misses;

    public int Dropped => _dropped;

    public int SeamShifts => _seamShifts;

    /// <summary>The last miss's or dent's line, without its tag.</summary>
    public string Last => _last;

    /// <summary>Blows waiting for the world.</summary>
    public int Queued => _queued;

    /// <summary>How far the last pick moved its dent off a seam, m (−1 when no clear point was found).</summary>
    public float Shift => _shift;

    /// <summary>The plane points of seam material, as the last pick found them.</summary>
    public IReadOnlyList<int> SeamPoints => _seamPoints;

    /// <summary>The dent's radius now: the airliner's, scaled down with a smaller plane's length (never below 0.54 m).</summary>
    public float DentNow => DentFor(_damage.SizeShare);

    /// <summary>The dent's radius on a plane of this length over the airliner's.</summary>
    internal static float DentFor(float share) => DentByPlane ? Dent * Math.Clamp(share, DentShareLeast, 1f) : Dent;

    /// <summary>One plane frame: the blows still queued are sent again; outside the plane game they are forgotten.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        if (!_own.HammerPlaneGame)
        {
            _queued = 0;
            return;
        }

        if (_queued > 0 && !_own.HammerSuspended)
        {
            Send(frame.Snapshot is { } snapshot ? snapshot.ShipPoints(0) : default, frame.Snapshot is not null);
        }
    }

    /// <summary>A press at a screen point with the smash in hand: true when the hammer took it, a miss included (the
    /// ordinary smash then does not happen); false leaves it to the tool.</summary>
    public bool TakesHammer(Vector2 screen)
    {
        if (Held || !_own.HammerPlaneGame || _world.SelectedTool != DivuvoToolSelection.Smash || !_world.AcceptsInput
            || !_own.HammerPlaneFlying)
        {
            return false;
        }

        _touches++;
        _own.HammerGesture();
        IDivuvoSnapshotView? snapshot = _host.DamageSnapshot;
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        float gap = -1f;
        int point = -1;
        bool mapped = _world.TryScreenToWorld(screen, out Vector2 world);
        if (mapped && snapshot is not null && points.Length > 15)
        {
            point = Pick(points, _damage.FlyingMask(snapshot, points), world, out gap);
        }

        Tap(point, world, gap, points, snapshot is not null);
        return true;
    }

    /// <summary>The plane point a tap at a world point dents: the flying point the player sees nearest it within
    /// <see cref="Reach"/>, moved to the nearest point clear of every seam when it lies on one. −1 for none;
    /// <paramref name="gap"/> is the distance to the nearest point (−1 when none was measured).</summary>
    internal int Pick(ReadOnlySpan<ShipRenderVertex> points, PlanePieces mask, Vector2 world, out float gap)
    {
        gap = -1f;
        int n = points.Length, touched = -1;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (!mask.InMain(i) || float.IsNaN(points[i].X))
            {
                continue;
            }

            float d = Vector2.DistanceSquared(_damage.Drawn(points, i), world);
            if (d < best)
            {
                best = d;
                touched = i;
            }
        }

        if (touched < 0)
        {
            return -1;
        }

        gap = MathF.Sqrt(best);
        if (gap > Reach)
        {
            return -1;
        }

        _shift = 0f;
        SeamPointsOf(points, n);
        if (ClearOfSeams(points, touched))
        {
            return touched;
        }

        // On a seam: the dent goes to the nearest point clear of it, as the world has the points.
        var at = new Vector2(points[touched].X, points[touched].Y);
        int moved = -1;
        float most = SeamShift * SeamShift;
        for (int i = 0; i < n; i++)
        {
            if (!mask.InMain(i) || float.IsNaN(points[i].X))
            {
                continue;
            }

            float d = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), at);
            if (d < most && ClearOfSeams(points, i))
            {
                most = d;
                moved = i;
            }
        }

        _shift = moved >= 0 ? MathF.Sqrt(most) : -1f;
        CultureInfo c = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_HAMMER seam touched=" + touched.ToString(c) + " dent=" + moved.ToString(c) + " shift=" + _shift.ToString("0.00", c)
            + " seam_points=" + _seamPoints.Count.ToString(c));
        return moved;
    }

    /// <summary>Collects the seam points among the first n: those of seam material, by their colour's material key.</summary>
    internal void SeamPointsOf(ReadOnlySpan<ShipRenderVertex> points, int n)
    {
        _seamPoints.Clear();
        for (int i = 0; i < n && i < points.Length; i++)
        {
            ref readonly ShipRenderVertex p = ref points[i];
            if (float.IsNaN(p.X))
            {
                continue;
            }

            int key = DivuvoMaterialClasses.ColourKey(p.ColorR, p.ColorG, p.ColorB);
            if (key == PlaneSkinGrid.PlaneSeamBulkhead || key == PlaneSkinGrid.PlaneSeamFiller)
            {
                _seamPoints.Add(i);
            }
        }
    }

    /// <summary>No seam point lies nearer than <see cref="SeamClear"/> to the point.</summary>
    internal bool ClearOfSeams(ReadOnlySpan<ShipRenderVertex> points, int centre)
    {
        var at = new Vector2(points[centre].X, points[centre].Y);
        foreach (int s in _seamPoints)
        {
            if (Vector2.DistanceSquared(new Vector2(points[s].X, points[s].Y), at) < SeamClear * SeamClear)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A tap picked: a miss is counted and logged; a point is queued (a full queue counts the blow dropped)
    /// and the queue is sent at once.</summary>
    internal void Tap(int point, Vector2 world, float gap, ReadOnlySpan<ShipRenderVertex> points, bool session)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (point < 0)
        {
            _misses++;
            _last = "miss at=" + world.X.ToString("0.0", c) + "," + world.Y.ToString("0.0", c) + " gap=" + gap.ToString("0.0", c);
            Log.Info("DIVUVO_MVP_PLANE_HAMMER " + _last + " touches=" + _touches.ToString(c));
            return;
        }

        if (_queued < QueueMost)
        {
            _queue[_queued++] = new PlaneHammerTouch(point, _own.HammerClock, _shift);
        }
        else
        {
            _dropped++;
        }

        Send(points, session);
    }

    /// <summary>Sends the queued blows oldest first while the world takes them: a blow that waited past
    /// <see cref="WaitMost"/> is given up, one the world refuses waits for the next frame (and the later ones with
    /// it). Off the flight, or without a session, the queue is forgotten.</summary>
    internal void Send(ReadOnlySpan<ShipRenderVertex> points, bool session)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        while (_queued > 0)
        {
            if (!_own.HammerPlaneFlying || !session)
            {
                _queued = 0;
                return;
            }

            PlaneHammerTouch touch = _queue[0];
            float waited = (float)(_own.HammerClock - touch.At);
            if (waited > WaitMost)
            {
                _dropped++;
                Log.Info("DIVUVO_MVP_PLANE_HAMMER dropped (the engine took no Destroy for " + waited.ToString("0.00", c) + " s)");
                Pop();
                continue;
            }

            float radius = DentNow;
            Vector2 velocity = _own.HammerPlaneVelocity, drawn;
            if (_world.RuntimeTransport)
            {
                // Held on the skin as drawn: the runtime lands it where that skin is when it applies it.
                if (_host.DentBusy || !_host.StageDentOnMaterial(touch.Vertex, radius, out drawn))
                {
                    return;
                }
            }
            else
            {
                if ((uint)touch.Vertex >= (uint)points.Length || float.IsNaN(points[touch.Vertex].X))
                {
                    Pop();
                    continue;
                }

                drawn = new Vector2(points[touch.Vertex].X, points[touch.Vertex].Y);
                // Where the point will be a tick on, when the world applies the disc.
                Vector2 aimed = drawn + (velocity * (1f / 64f));
                if (!_world.QueueDestroyAt(aimed.X, aimed.Y, radius))
                {
                    return;
                }
            }

            Pop();
            _dents++;
            _damage.Crack.CrackFrom(points, touch.Vertex);
            _own.HammerSound();
            _world.BlastSparks(drawn, velocity);
            _own.HammerAmongPeople(drawn, radius);
            _last = "dent n=" + _dents.ToString(c) + " at=" + drawn.X.ToString("0.0", c) + "," + drawn.Y.ToString("0.0", c) + " vertex="
                + touch.Vertex.ToString(c) + " radius=" + radius.ToString("0.0", c) + " waited=" + waited.ToString("0.00", c) + " seam_shift="
                + touch.Shift.ToString("0.00", c);
            if (touch.Shift > 0f)
            {
                _seamShifts++;
            }

            Log.Info("DIVUVO_MVP_PLANE_HAMMER " + _last + " touches=" + _touches.ToString(c));
        }
    }

    /// <summary>Removes the oldest queued blow.</summary>
    private void Pop()
    {
        for (int k = 1; k < _queued; k++)
        {
            _queue[k - 1] = _queue[k];
        }

        _queued--;
    }
}
