using System.Numerics;
using Divuvo.Tools.LiftField;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.BlackHole;

/// <summary>
/// The black hole's updraft: while the hole is open it keeps one of the library's lift fields across its column,
/// below the eye, so the hull its pull drags in is also borne up into it. The field follows the hole when it is moved
/// and is taken down when the hole closes. It is the hole's own: the hole draws its pull itself, so the lift-field
/// drawing leaves every field the hole placed out (<see cref="IsOurs"/>).
/// </summary>
internal sealed class DivuvoBlackHoleUpdraft
{
    private readonly IDivuvoToolWorld _world;

    public DivuvoBlackHoleUpdraft(IDivuvoToolWorld world)
    {
        _world = world;
    }

    /// <summary>The field lies this far below the eye, m, and reaches this far either side of its column.</summary>
    internal const float Drop = 10f, HalfLength = 8f;

    /// <summary>The hole moved more than this from its field before the field is moved after it, m.</summary>
    private const float Follow = 3f;

    /// <summary>A world field whose ends lie within this of a field the hole placed is the hole's, m.</summary>
    private const float Match = 2.5f;

    /// <summary>The library keeps this many lift fields; a placement beyond them would push out the oldest.</summary>
    private const int WorldCapacity = 4;

    private int _placements, _removals;
    private ulong _session;
    private int _count, _next;
    /// <summary>The ring slot of the field standing now; −1 when none does.</summary>
    private int _live = -1;
    /// <summary>Blasts remembered as already lifting the updraft.</summary>
    internal const int RecentMost = 12;

    private readonly Vector4[] _recent = new Vector4[RecentMost];
    private LiftFieldRenderSpec[] _shown = [];

    /// <summary>Keeps the updraft under the open hole: placed once, moved after the hole, taken down as it closes.</summary>
    /// <param name="wanted">The hole is open and not closing.</param>
    public void Step(bool wanted, Vector2 holeAt)
    {
        ulong session = _world.Snapshot?.SessionId ?? 0;
        // A host-run tool's field belongs to the session it was placed in. Compared, not told: the tools' clear at a
        // new session comes before its snapshot, and a clear within a session keeps the placements (a refused tap
        // leaves the field standing, still the hole's to draw).
        if (session != _session)
        {
            Forget(session);
        }

        if (_live >= 0)
        {
            Vector4 live = _recent[_live];
            Vector2 middle = 0.5f * (new Vector2(live.X, live.Y) + new Vector2(live.Z, live.W)) + new Vector2(0f, Drop);
            if (wanted && Vector2.Distance(middle, holeAt) <= Follow)
            {
                return;
            }

            // The new field waits for the next frame: the library lays a field gesture down on its tick, and a
            // second gesture of the same tool before that tick would take the place of the removal.
            Remove();
            return;
        }

        if (wanted)
        {
            Place(holeAt);
        }
    }

    private void Place(Vector2 holeAt)
    {
        if (_world.Snapshot is not { } world)
        {
            return;
        }

        int standing = (int)Math.Min(world.LiftFieldRenderCount, (uint)world.LiftFieldRenderSpecs.Length);
        if (standing >= WorldCapacity)
        {
            return;
        }

        var start = new Vector2(holeAt.X - HalfLength, holeAt.Y - Drop);
        var end = new Vector2(holeAt.X + HalfLength, holeAt.Y - Drop);
        if (!SendGesture(start, end))
        {
            return;
        }

        int slot = _next;
        _next = (slot + 1) % _recent.Length;
        _count = Math.Min(_count + 1, _recent.Length);
        _recent[slot] = new Vector4(start, end.X, end.Y);
        _live = slot;
        _placements++;
    }

    /// <summary>Takes the standing field down with a tap on its middle; false when the tap was refused (tried again
    /// next frame).</summary>
    private bool Remove()
    {
        Vector4 live = _recent[_live];
        Vector2 middle = 0.5f * (new Vector2(live.X, live.Y) + new Vector2(live.Z, live.W));
        if (!SendGesture(middle, middle))
        {
            return false;
        }

        _live = -1;
        _removals++;
        return true;
    }

    /// <summary>One lift-field gesture: a press at the start and a release at the end.</summary>
    private bool SendGesture(Vector2 start, Vector2 end)
    {
        return DivuvoLiftFieldGesture.Lay(_world.Submit, _world.NextGesture(), start, end, _world.TargetShipId);
    }

    /// <summary>Whether a world lift field is one the black hole placed in this session: its ends lie within
    /// <see cref="Match"/> of a remembered placement's, either way round.</summary>
    internal bool IsOurs(in LiftFieldRenderSpec spec)
    {
        ulong session = _world.Snapshot?.SessionId ?? 0;
        // A host-run tool's field belongs to the session it was placed in: the lift-field drawing asks before the hole's
        // first step of a new session, and a player's field standing where an old one stood must still be drawn.
        if (_placements == 0 || _session != session || session == 0)
        {
            return false;
        }

        var a = new Vector2(spec.StartX, spec.StartY);
        var b = new Vector2(spec.EndX, spec.EndY);
        for (int i = 0; i < _count; i++)
        {
            Vector4 r = _recent[i];
            var s = new Vector2(r.X, r.Y);
            var e = new Vector2(r.Z, r.W);
            bool straight = Vector2.Distance(a, s) <= Match && Vector2.Distance(b, e) <= Match;
            bool crossed = Vector2.Distance(a, e) <= Match && Vector2.Distance(b, s) <= Match;
            if (straight || crossed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The session's lift fields without those that belong to a feature drawing its own: the sea beasts' push fields
    /// (none live in these waters, so they take nothing out) and the black hole's updraft. The list comes back as it
    /// came while no such field can be in it; otherwise the fields kept are copied, in order, into a list of this
    /// host's that grows once to the session's length.
    /// </summary>
    internal LiftFieldRenderSpec[] FieldsShown(LiftFieldRenderSpec[] fields, uint count, out uint shown)
    {
        int n = (int)Math.Min(count, (uint)fields.Length);
        shown = (uint)n;
        ulong session = _world.Snapshot?.SessionId ?? 0;
        // A host-run tool's field belongs to the session it was placed in (as in IsOurs).
        if (n == 0 || _placements == 0 || _session != session)
        {
            return fields;
        }

        if (_shown.Length < fields.Length)
        {
            _shown = new LiftFieldRenderSpec[fields.Length];
        }

        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            if (!IsOurs(fields[i]))
            {
                _shown[kept++] = fields[i];
            }
        }

        shown = (uint)kept;
        return _shown;
    }

    public void Rebase(float offsetX)
    {
        if (!float.IsFinite(offsetX))
        {
            return;
        }

        for (int i = 0; i < _count; i++)
        {
            _recent[i].X += offsetX;
            _recent[i].Z += offsetX;
        }
    }

    /// <summary>A new session remembers no field; the old session's fields went with it.</summary>
    private void Forget(ulong session)
    {
        _session = session;
        _live = -1;
        _count = _next = 0;
        _placements = 0;
    }

    /// <summary>Fields placed and taken down (for tests and reports).</summary>
    internal (int Placements, int Removals) Counts => (_placements, _removals);

    /// <summary>The hole closed at a clear: the standing field is taken down while its session runs; a refused tap
    /// leaves the field to the session, and the lift-field drawing still knows it for the hole's.</summary>
    public void Clear()
    {
        if (_live >= 0 && _session == (_world.Snapshot?.SessionId ?? 0))
        {
            Remove();
        }

        _live = -1;
    }

    /// <summary>Test seam: the updraft remembers placements made in a session, newest last.</summary>
    internal void Remember(ulong session, params Vector4[] placements)
    {
        _session = session;
        _placements = placements.Length;
        _count = placements.Length;
        placements.CopyTo(_recent, 0);
    }
}
