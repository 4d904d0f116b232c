using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter.Ufo;

/// <summary>
/// The saucer's beam: one lift field of the library that the saucer lays along a segment, moves, takes down and, when
/// the world still shows a field it once laid, sweeps away. A field is a gesture of its own (a press at one end, a
/// release at the other); a release the world refused stays owed and goes again before any other field command, so
/// the library never keeps a gesture open. A placement lays a new field, so moving one takes the old one down first
/// with a tap at its end. Under the owned runtime commands are answered later, which is why the
/// fields laid are remembered in a ring: a field that outlived its removal is found by its ends and taken down.
/// A field lives only while someone wants it every frame (<see cref="Want"/>); the frame step ends the rest.
/// </summary>
internal sealed class DivuvoBeamField : IDivuvoEngineGesture
{
    /// <summary>A new field may not start within this of another field's end, m.</summary>
    public const float Clear = 3f;

    /// <summary>With this many lift fields in the world no new one is laid.</summary>
    public const int Capacity = 4;

    /// <summary>A world field within this of a remembered one at both ends is ours, m.</summary>
    public const float StrayMatch = 2.5f;

    /// <summary>The sweep waits this many frames after a removal and gives up after <see cref="SweepLastFrame"/>.</summary>
    public const int SweepFirstFrame = 12, SweepLastFrame = 360;

    private readonly IDivuvoBeamFieldWorld _world;
    /// <summary>Blasts remembered as already felt by the field.</summary>
    internal const int RecentMost = 8;

    private readonly Vector4[] _recent = new Vector4[RecentMost];
    private int _recentCount, _recentNext;
    private bool _live, _sweepWanted, _wanted;
    private Vector2 _start, _end, _owedEnd;
    private double _origin;
    private ulong _session, _owedGesture;
    private uint _ship;
    private int _sweepFrames;
    private int _placements, _refused, _removals, _strays, _crowded;

    public DivuvoBeamField(IDivuvoBeamFieldWorld world) => _world = world;

    /// <summary>Strength sent with each field; the swallow raises it.</summary>
    public float Strength { get; set; } = 1f;

    /// <summary>A field of at least a metre stands, and its ends (world, m).</summary>
    public bool Live => _live;

    public Vector2 Start => _start;

    public Vector2 End => _end;

    /// <summary>A release is owed for a gesture the world has not taken yet.</summary>
    public bool GestureOpen => _owedGesture != 0;

    /// <summary>Field commands can be sent now.</summary>
    public bool Usable => _world.Usable;

    public (int Placements, int Refused, int Removals, int Strays, int Crowded) Counts => (_placements, _refused, _removals, _strays, _crowded);

    /// <summary>The fields remembered for the sweep.</summary>
    public int RecentCount => _recentCount;

    public Vector4 Recent(int index) => _recent[index];

    /// <summary>Whoever holds the beam keeps it this frame.</summary>
    public void Want() => _wanted = true;

    /// <summary>First of the helicopter's frame: a field nobody wanted since the last frame is taken down, else a stray
    /// of an earlier removal is looked for.</summary>
    public void Frame()
    {
        try
        {
            bool wanted = _wanted;
            _wanted = false;
            if (wanted)
            {
                return;
            }

            if (_live || _owedGesture != 0)
            {
                _ = Remove();
            }
            else
            {
                SweepStrays();
            }
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_HELI beam field frame failed: " + exception.Message);
        }
    }

    /// <summary>Lays or moves the field from <paramref name="a"/> to <paramref name="b"/>; false when nothing could be
    /// sent now (try again next frame).</summary>
    public bool Place(Vector2 a, Vector2 b)
    {
        if (!_world.Usable)
        {
            return false;
        }

        ForgetOtherSession();
        Rebase();
        if (_live && _owedGesture == 0 && Same(a, b))
        {
            return true;
        }

        if (_world.Busy || (_owedGesture != 0 && !SendEnd()))
        {
            return false;
        }

        if (_live)
        {
            // A placement lays another field rather than moving the standing one, so the old one comes down first
            // (a tap at its end) and the new one goes exactly where it is asked for.
            Vector2 at = _end;
            if (!SendPlacement(at, at) || _owedGesture != 0)
            {
                return false;
            }

            return SendPlacement(a, b);
        }

        Vector2 from = a;
        if (CountWorldFields(a, out bool endNear) >= Capacity)
        {
            _crowded++;
            return false;
        }

        if (endNear)
        {
            Vector2 d = b - a;
            from = a + (d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitX) * 6f;
            if (CountWorldFields(from, out endNear) >= Capacity || endNear)
            {
                return false;
            }
        }

        return SendPlacement(from, b);
    }

    /// <summary>Takes the field down; true when none remains.</summary>
    public bool Remove()
    {
        if (!_live && _owedGesture == 0)
        {
            return true;
        }

        // Not a feature of the list: the beam's field is stepped by whoever beams; a field belongs to the session it was placed in.
        if (!_world.Usable || (_session != 0 && _session != _world.SessionId))
        {
            Forget();
            return true;
        }

        Rebase();
        if (_world.Busy || (_owedGesture != 0 && !SendEnd()))
        {
            return false;
        }

        if (!_live)
        {
            return true;
        }

        Vector2 at = _end;
        if (!SendPlacement(at, at))
        {
            return false;
        }

        _live = false;
        _sweepWanted = true;
        _sweepFrames = 0;
        _removals++;
        return true;
    }

    /// <summary>Forgets the field, what is owed and the ring (a new session or a reset).</summary>
    public void Forget()
    {
        _live = false;
        _owedGesture = 0;
        _recentCount = _recentNext = 0;
        _sweepWanted = false;
        _sweepFrames = 0;
    }

    /// <summary>Forgets an owed release of <paramref name="gesture"/> (the runtime retired it).</summary>
    public void ForgetGesture(ulong gesture)
    {
        if (gesture != 0 && gesture == _owedGesture)
        {
            _owedGesture = 0;
        }
    }

    /// <summary>Follows a shift of the native world origin: every stored point moves by the same x.</summary>
    public void Rebase()
    {
        double now = _world.OriginX;
        if (now == _origin)
        {
            return;
        }

        double old = _origin;
        _origin = now;
        float d = (float)(old - now);
        if (!float.IsFinite(d))
        {
            return;
        }

        _start.X += d;
        _end.X += d;
        _owedEnd.X += d;
        for (int i = 0; i < _recent.Length; i++)
        {
            _recent[i].X += d;
            _recent[i].Z += d;
        }
    }

    /// <summary>The lift fields of the world, and whether one ends within 3 m of <paramref name="at"/>.</summary>
    public int CountWorldFields(Vector2 at, out bool endNear)
    {
        ReadOnlySpan<LiftFieldRenderSpec> fields = _world.Fields;
        endNear = false;
        foreach (ref readonly LiftFieldRenderSpec f in fields)
        {
            if (Vector2.DistanceSquared(new Vector2(f.StartX, f.StartY), at) < Clear * Clear || Vector2.DistanceSquared(new Vector2(f.EndX, f.EndY), at) < Clear * Clear)
            {
                endNear = true;
            }
        }

        return fields.Length;
    }

    /// <summary>One stray a call: a world field matching one we laid, found between the 12th and the 360th frame after
    /// a removal, is taken down.</summary>
    public void SweepStrays()
    {
        if (!_sweepWanted || _live || _recentCount == 0)
        {
            return;
        }

        // A field belongs to the session it was placed in.
        if (!_world.Usable || _session != _world.SessionId)
        {
            Forget();
            return;
        }

        _sweepFrames++;
        if (_sweepFrames < SweepFirstFrame)
        {
            return;
        }

        if (_sweepFrames > SweepLastFrame)
        {
            _sweepWanted = false;
            return;
        }

        Rebase();
        if (_owedGesture != 0)
        {
            _ = SendEnd();
            return;
        }

        foreach (ref readonly LiftFieldRenderSpec f in _world.Fields)
        {
            Vector2 s = new(f.StartX, f.StartY), e = new(f.EndX, f.EndY);
            for (int i = 0; i < _recentCount; i++)
            {
                Vector4 r = _recent[i];
                Vector2 rs = new(r.X, r.Y), re = new(r.Z, r.W);
                bool match = (Near(s, rs) && Near(e, re)) || (Near(s, re) && Near(e, rs));
                if (!match)
                {
                    continue;
                }

                if (_world.Busy)
                {
                    return;
                }

                if (SendPlacement(e, e))
                {
                    _strays++;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI beam stray removed n={0} at={1:0.0},{2:0.0}-{3:0.0},{4:0.0}",
                        _strays, s.X, s.Y, e.X, e.Y));
                }

                _sweepFrames = 0;
                return;
            }
        }
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) <= StrayMatch * StrayMatch;

    /// <summary>A standing world field is the beam's own: it is live in this session and its ends lie within 2.5 m of
    /// the beam's (either way round). The beasts never take it for a player's pull.</summary>
    public bool Owns(in LiftFieldRenderSpec f)
    {
        if (!_live || _session == 0 || _session != _world.SessionId)
        {
            return false;
        }

        Rebase();
        Vector2 s = new(f.StartX, f.StartY), e = new(f.EndX, f.EndY);
        return (Near(s, _start) && Near(e, _end)) || (Near(s, _end) && Near(e, _start));
    }

    private bool Same(Vector2 a, Vector2 b)
    {
        const float r = 0.3f * 0.3f;
        return (Vector2.DistanceSquared(a, _start) <= r && Vector2.DistanceSquared(b, _end) <= r)
            || (Vector2.DistanceSquared(a, _end) <= r && Vector2.DistanceSquared(b, _start) <= r);
    }

    private void ForgetOtherSession()
    {
        // A field belongs to the session it was placed in.
        if (_session != 0 && _session != _world.SessionId)
        {
            Forget();
            _session = _world.SessionId;
        }
    }

    /// <summary>The press at <paramref name="start"/> and, at once, the release at <paramref name="end"/>; true once
    /// the press was taken, even when the release is left owed.</summary>
    internal bool SendPlacement(Vector2 start, Vector2 end)
    {
        ulong gesture = _world.NextGesture();
        if (gesture == 0)
        {
            return false;
        }

        uint ship = _world.ShipId;
        if (!_world.Submit(Command(ToolPhase.Begin, gesture, start, ship)))
        {
            _refused++;
            return false;
        }

        _ship = ship;
        _owedGesture = gesture;
        _owedEnd = end;
        _session = _world.SessionId;
        _origin = _world.OriginX;
        _start = start;
        _end = end;
        _live = Vector2.DistanceSquared(start, end) >= 1f;
        if (_live)
        {
            _placements++;
            _recent[_recentNext] = new Vector4(start, end.X, end.Y);
            _recentNext = (_recentNext + 1) % _recent.Length;
            _recentCount = Math.Min(_recentCount + 1, _recent.Length);
        }

        _ = SendEnd();
        return true;
    }

    /// <summary>The owed release; true when none is owed any more.</summary>
    internal bool SendEnd()
    {
        if (_owedGesture == 0)
        {
            return true;
        }

        if (!_world.Submit(Command(ToolPhase.End, _owedGesture, _owedEnd, _ship)))
        {
            _refused++;
            return false;
        }

        _owedGesture = 0;
        return true;
    }

    private ToolCommand Command(ToolPhase phase, ulong gesture, Vector2 at, uint ship) =>
        ToolCommands.At(ToolId.LiftField, phase, gesture, at, ship, strength: Strength);
}
