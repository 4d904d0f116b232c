using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The black hole's updraft: while the hole is open it keeps one of the library's lift fields across its column,
// below the eye, so the hull its pull drags in is also borne up into it. The field follows the hole when it is moved
// and is taken down when the hole closes. It is the hole's own: the hole draws its pull itself, so the lift-field
// drawing leaves every field the hole placed out (BlackHoleFieldIsOurs).
public sealed partial class DivuvoHost
{
    /// <summary>The field lies this far below the eye, m, and reaches this far either side of its column.</summary>
    internal const float HoleFieldDrop = 10f, HoleFieldHalfLength = 8f;

    /// <summary>The hole moved more than this from its field before the field is moved after it, m.</summary>
    internal const float HoleFieldFollow = 3f;

    /// <summary>A world field whose ends lie within this of a field the hole placed is the hole's, m.</summary>
    internal const float HoleFieldMatch = 2.5f;

    /// <summary>The library keeps this many lift fields; a placement beyond them would push out the oldest.</summary>
    internal const int HoleFieldWorldCapacity = 4;

    internal int _holeFieldPlacements, _holeFieldRemovals, _holeFieldRefused, _holeFieldCrowded;
    internal ulong _holeFieldSession;
    internal int _holeFieldCount, _holeFieldNext;
    /// <summary>The ring slot of the field standing now; −1 when none does.</summary>
    internal int _holeFieldLive = -1;
    internal LiftFieldRenderSpec[] _megFieldsShown = [];

    /// <summary>Keeps the updraft under the open hole: placed once, moved after the hole, taken down as it closes.</summary>
    internal void StepBlackHoleField()
    {
        ulong session = _ports.Library?.SessionId ?? 0;
        if (session != _holeFieldSession)
        {
            ForgetBlackHoleField(session);
        }

        bool wanted = _holeOpen && _holeClosing < 0f;
        if (_holeFieldLive >= 0)
        {
            Vector4 live = _holeFieldRecent[_holeFieldLive];
            Vector2 middle = 0.5f * (new Vector2(live.X, live.Y) + new Vector2(live.Z, live.W)) + new Vector2(0f, HoleFieldDrop);
            if (wanted && Vector2.Distance(middle, _holeAt) <= HoleFieldFollow)
            {
                return;
            }

            // The new field waits for the next frame: the library lays a field gesture down on its tick, and a
            // second gesture of the same tool before that tick would take the place of the removal.
            RemoveBlackHoleField();
            return;
        }

        if (wanted)
        {
            PlaceBlackHoleField();
        }
    }

    private void PlaceBlackHoleField()
    {
        if (_ports.Library is not { } world)
        {
            return;
        }

        int standing = (int)Math.Min(world.LiftFieldRenderCount, (uint)world.LiftFieldRenderSpecs.Length);
        if (standing >= HoleFieldWorldCapacity)
        {
            _holeFieldCrowded++;
            return;
        }

        var start = new Vector2(_holeAt.X - HoleFieldHalfLength, _holeAt.Y - HoleFieldDrop);
        var end = new Vector2(_holeAt.X + HoleFieldHalfLength, _holeAt.Y - HoleFieldDrop);
        if (!SendHoleFieldGesture(start, end))
        {
            _holeFieldRefused++;
            return;
        }

        int slot = _holeFieldNext;
        _holeFieldNext = (slot + 1) % _holeFieldRecent.Length;
        _holeFieldCount = Math.Min(_holeFieldCount + 1, _holeFieldRecent.Length);
        _holeFieldRecent[slot] = new Vector4(start, end.X, end.Y);
        _holeFieldLive = slot;
        _holeFieldPlacements++;
    }

    /// <summary>Takes the standing field down with a tap on its middle; false when the tap was refused (tried again
    /// next frame).</summary>
    private bool RemoveBlackHoleField()
    {
        Vector4 live = _holeFieldRecent[_holeFieldLive];
        Vector2 middle = 0.5f * (new Vector2(live.X, live.Y) + new Vector2(live.Z, live.W));
        if (!SendHoleFieldGesture(middle, middle))
        {
            _holeFieldRefused++;
            return false;
        }

        _holeFieldLive = -1;
        _holeFieldRemovals++;
        return true;
    }

    /// <summary>One lift-field gesture: a press at the start and a release at the end.</summary>
    private bool SendHoleFieldGesture(Vector2 start, Vector2 end)
    {
        ulong gesture = NextSkyGesture();
        var command = new ToolCommand
        {
            ToolId = (uint)ToolId.LiftField,
            Phase = (uint)ToolPhase.Begin,
            GestureId = gesture,
            WorldX = start.X,
            WorldY = start.Y,
            PreviousWorldX = start.X,
            PreviousWorldY = start.Y,
            Strength = 1f,
            TargetShipId = _worldToolInput?.SelectedNativeShipId ?? 0,
        };
        if (!TrySubmitWorldTool(command))
        {
            return false;
        }

        command.Phase = (uint)ToolPhase.End;
        command.WorldX = command.PreviousWorldX = end.X;
        command.WorldY = command.PreviousWorldY = end.Y;
        if (TrySubmitWorldTool(command))
        {
            return true;
        }

        // The press stands without its release: cancel it so the library keeps no half-laid field.
        command.Phase = (uint)ToolPhase.Cancel;
        TrySubmitWorldTool(command);
        return false;
    }

    /// <summary>Whether a world lift field is one the black hole placed in this session: its ends lie within
    /// <see cref="HoleFieldMatch"/> of a remembered placement's, either way round.</summary>
    internal bool BlackHoleFieldIsOurs(in LiftFieldRenderSpec spec)
    {
        ulong session = _ports.Library?.SessionId ?? 0;
        if (_holeFieldPlacements == 0 || _holeFieldSession != session || session == 0)
        {
            return false;
        }

        var a = new Vector2(spec.StartX, spec.StartY);
        var b = new Vector2(spec.EndX, spec.EndY);
        for (int i = 0; i < _holeFieldCount; i++)
        {
            Vector4 r = _holeFieldRecent[i];
            var s = new Vector2(r.X, r.Y);
            var e = new Vector2(r.Z, r.W);
            bool straight = Vector2.Distance(a, s) <= HoleFieldMatch && Vector2.Distance(b, e) <= HoleFieldMatch;
            bool crossed = Vector2.Distance(a, e) <= HoleFieldMatch && Vector2.Distance(b, s) <= HoleFieldMatch;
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
    internal LiftFieldRenderSpec[] DarazodozFieldsShown(LiftFieldRenderSpec[] fields, uint count, out uint shown)
    {
        int n = (int)Math.Min(count, (uint)fields.Length);
        shown = (uint)n;
        ulong session = _ports.Library?.SessionId ?? 0;
        if (n == 0 || _holeFieldPlacements == 0 || _holeFieldSession != session)
        {
            return fields;
        }

        if (_megFieldsShown.Length < fields.Length)
        {
            _megFieldsShown = new LiftFieldRenderSpec[fields.Length];
        }

        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            if (!BlackHoleFieldIsOurs(fields[i]))
            {
                _megFieldsShown[kept++] = fields[i];
            }
        }

        shown = (uint)kept;
        return _megFieldsShown;
    }

    internal void RebaseBlackHoleField(float offsetX)
    {
        if (!float.IsFinite(offsetX))
        {
            return;
        }

        for (int i = 0; i < _holeFieldCount; i++)
        {
            _holeFieldRecent[i].X += offsetX;
            _holeFieldRecent[i].Z += offsetX;
        }
    }

    /// <summary>A new session remembers no field; the old session's fields went with it.</summary>
    private void ForgetBlackHoleField(ulong session)
    {
        _holeFieldSession = session;
        _holeFieldLive = -1;
        _holeFieldCount = _holeFieldNext = 0;
        _holeFieldPlacements = 0;
    }
}
