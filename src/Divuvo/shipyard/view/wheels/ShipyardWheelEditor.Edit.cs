using System.Globalization;
using Divuvo.Audio;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View.Wheels;

// The wheel editor's edits: steps, the hull and its ends, placing, moving and removing parts, painting, undo, the
// trim fix and the launch. Every edit goes through the yard's work; the undo step of a gesture is pushed on let-go.
internal sealed partial class ShipyardWheelEditor
{
    internal void WGoStep(int n)
    {
        n = Math.Clamp(n, 1, 3);
        if (n == _wStep)
        {
            return;
        }

        _wStep = n;
        _wWhole = true;
        _wSel = -1;
        _wEnd = null;
        _v.SaveIn(SaveDelay);
        _w.PartGhost = null;
        Cue(DivuvoUiCue.Tap);
        if (n == 2)
        {
            _wRest = _w.G.Design is { Parts.Count: > 0 };
            _store.Settings.CoachHull = true;
            if (!_wRest)
            {
                _wWhere = MathF.Round((WHullNow()?.Len ?? 60) / 2, MidpointRounding.ToEven);
                WWakeHand();
                WToastSay(WFormat("shipyard_v2_hint_parts", W("shipyard_v2_put")));
            }

            return;
        }

        _wRest = false;
        if (n == 1)
        {
            WToastSay(W("shipyard_v2_hint_hull"));
        }
        else
        {
            _wPaintSel = -1;
            _wPaintOpt = 0;
            _store.Settings.CoachParts = true;
            WToastSay(WFormat("shipyard_v2_hint_paint", W("shipyard_launch")));
        }
    }

    private void WShelf(int k)
    {
        _wSel = -1;
        _wSection = Math.Clamp(k, 0, ShipyardWheelTables.Sections.Length - 1);
        WWakeHand();
    }

    /// <summary>The hand: the part under the right wheel (or the entry <paramref name="index"/> it is turning to),
    /// held over the deck where the left wheel says.</summary>
    private void WWakeHand(int? index = null)
    {
        if (_wStep != 2 || WHullNow() is not { } hull)
        {
            return;
        }

        ShipyardWheelItem[] items = SectionItems(_wSection);
        // A tap on an entry takes it at once, while the wheel is still easing there from the old one.
        int at = index is { } i ? Math.Clamp(i, 0, items.Length - 1) : ShipyardWheelTurn.Nearest(WPosOf("part:" + _wSection, 0), items.Length);
        ShipyardWheelItem item = items[at];
        _w.StartPartGhost(item.Id, 0);
        _w.PartGhost!.Floor = _wGhostFloor;
        float half = ShipyardWork.HalfFoot(item.Id);
        _wWhere = Math.Clamp(_wWhere, half, Math.Max(half, hull.Len - half));
        _w.MoveDrawnGhost(_wWhere);
        _wRest = false;
        _wWhole = true;
    }

    /// <summary>Keeps the floor ring's rows and the floor in use current: the hand's, or the selected part's.</summary>
    private void WFloorsNow()
    {
        _wFloorRows.Clear();
        _wFloorCur = -1;
        if (_wSel >= 0)
        {
            _wFloorCur = _w.FloorsOf(_wSel, _wFloorRows);
        }
        else if (_w.PartGhost is { Landing: { } landing })
        {
            _wFloorRows.AddRange(landing.Floors);
            _wFloorCur = Math.Max(0, landing.Floor);
        }

        if (_wFloorCur < 0)
        {
            _wFloorRows.Clear();
        }
    }

    /// <summary>The inner ring at the parts step: the floor mark nearest the finger becomes the hand's floor, or the
    /// selected part's (mark 0 the deck, mark k the k-th roof above it).</summary>
    private void WFloorAt(float angle)
    {
        WFloorsNow();
        if (_wFloorRows.Count == 0)
        {
            return;
        }

        int k = ShipyardWheelSheet.MarkAt(_wFloorRows.Count, angle, true);
        _wFloorsUntil = Now + 1.4;
        _wWhole = true;
        if (k == _wFloorCur)
        {
            return;
        }

        if (_wSel >= 0)
        {
            if (_w.SetPartFloor(_wSel, k))
            {
                _v.Edited();
                _w.Estimate();
            }
        }
        else if (_w.PartGhost is { } g)
        {
            _wGhostFloor = k == 0 ? -1 : k;
            g.Floor = _wGhostFloor;
            _w.MovePartGhost((int)g.X);
        }

        _wWhole = true;
        Cue(DivuvoUiCue.Tap);
    }

    private void WMoveHand(float metres)
    {
        if (_w.PartGhost is not { } g || WHullNow() is not { } hull)
        {
            return;
        }

        float half = ShipyardWork.HalfFoot(g.Id);
        float m = Math.Clamp(metres, half, Math.Max(half, hull.Len - half));
        if (m != _wWhere)
        {
            _wWhere = m;
            DivuvoUiFeedbackOutput.EmitTick(-1);
        }

        _w.MoveDrawnGhost(_wWhere);
    }

    private void WPlace()
    {
        if (_w.PartGhost is null)
        {
            WWakeHand();
            return;
        }

        if (_w.PartGhost.Landing is null)
        {
            WToastSay(W("shipyard_v2_no_room"));
            return;
        }

        if (!_w.PlacePartGhost())
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitYardPart(false);
        _wPlaceT = Now;
        _wRest = true;
        _wPlaced++;
        WCoachAfterPlacing(Now);
        if (_wPlaced <= 2)
        {
            WToastSay(W("shipyard_v2_hint_placed"));
        }

        _v.Edited();
    }

    private void WSetHullType(int t)
    {
        if (WHullNow() is not { } old || old.T == t)
        {
            return;
        }

        ShipyardDrawn.Hull h = ShipyardDrawn.NewHull(ShipyardDrawn.Types[t].Key, ShipyardDrawn.Types[t].Len);
        h.H = old.H;
        h.Top = old.Top;
        h.Bottom = old.Bottom;
        h.Band = old.Band;
        _w.G.Design!.Ballast = 0;
        WNameFollowType(old.T, t);
        WSetHull(h);
    }

    /// <summary>A ship still called by its type's default name takes the new type's.</summary>
    private void WNameFollowType(int from, int to)
    {
        if (from != to && _w.G.Name == WAutoName(from))
        {
            _w.G.Name = WAutoName(to);
        }
    }

    private string WAutoName(int type) =>
        ShipyardNames.Auto(ShipyardDrawn.Types[Math.Clamp(type, 0, ShipyardDrawn.Types.Length - 1)].Key,
            _v.Editing >= 1 && _shelf.Find(_v.Editing) is not null ? _v.Editing : _shelf.Count + 1);

    private void WSetHull(ShipyardDrawn.Hull h)
    {
        if (_w.SetDrawnHull(h))
        {
            _v.Edited();
        }
    }

    private void WSetHeight(int level)
    {
        if (WHullNow() is not { } hull || hull.H == level)
        {
            return;
        }

        hull.H = level;
        WSetHull(hull);
        Cue(DivuvoUiCue.Tap);
    }

    private void WSetLength(float len)
    {
        if (WHullNow() is not { } hull)
        {
            return;
        }

        len = Math.Clamp(MathF.Round(len, MidpointRounding.ToEven), ShipyardWheelSize.HullLength.Min, ShipyardWheelSize.HullLength.Max);
        if (len == hull.Len)
        {
            return;
        }

        hull.Len = len;
        WSetHull(hull);
        DivuvoUiFeedbackOutput.EmitTick(-1);
    }

    private void WPaint(int i)
    {
        uint paint = ShipyardWheelTables.PaintOf(i);
        if (_wPaintSel < 0)
        {
            if (WHullNow() is not { } hull)
            {
                return;
            }

            if (_wPaintOpt == 1)
            {
                hull.Bottom = paint;
            }
            else
            {
                hull.Top = paint;
            }

            WSetHull(hull);
            return;
        }

        if (_w.G.Design is { } d && _wPaintSel < d.Parts.Count && _w.SetPartLook(_wPaintSel, paint, d.Parts[_wPaintSel].Mat))
        {
            _v.Edited();
        }
    }

    /// <summary>Houses, domes and steps: the parts with handles for their length and floors.</summary>
    private static bool WDeckhouse(string id) => ShipyardDrawn.ParsePart(id)?.Kind is "tier" or "dome" or "steps";

    /// <summary>A handle of the selected deckhouse is pressed: its length, floors and centre as they were.</summary>
    private void WHandleDown(ShipyardWheelPointer ptr)
    {
        if (_w.G.Design is not { } d || _wSel < 0 || _wSel >= d.Parts.Count || ShipyardDrawn.ParsePart(d.Parts[_wSel].Id) is not { } part)
        {
            ptr.Role = "none";
            return;
        }

        ptr.V0 = ShipyardWheelTables.SizeOf(part, "len");
        ptr.O0 = ShipyardWheelTables.SizeOf(part, "decks");
        ptr.A0 = _w.PartMetres(_wSel);
        _wHandleK = ptr.K;
        _wHandleText = null;
        _wWhole = true;
    }

    /// <summary>A pulled handle: the side handles stretch the house from its other end (12.4 units a metre, to the
    /// half metre), the top one adds or takes floors (31 units a floor), each within the house's own sizes and the
    /// hull's length.</summary>
    private void WHandleMove(ShipyardWheelPointer ptr, System.Numerics.Vector2 p)
    {
        if (_w.G.Design is not { } d || _wSel < 0 || _wSel >= d.Parts.Count || WHullNow() is not { } hull
            || ShipyardDrawn.ParsePart(d.Parts[_wSel].Id) is not { } part || ShipyardWheelTables.SizesOf(part) is not { } sizes)
        {
            return;
        }

        ShipyardWheelSize? len = sizes.Find(s => s.Key == "len"), decks = sizes.Find(s => s.Key == "decks");
        float centre = ptr.A0;
        if (ptr.K is 1 or 2 && len is not null)
        {
            float dx = (p.X - ptr.P0.X) / 12.4f;
            float v = MathF.Round((ptr.V0 + (ptr.K == 2 ? dx : -dx)) * 2, MidpointRounding.ToEven) / 2;
            v = Math.Clamp(v, len.Min, Math.Max(len.Min, Math.Min(len.Max, hull.Len)));
            _wHandleText = WLenText(v, true);
            if (MathF.Abs(v - ShipyardWheelTables.SizeOf(part, "len")) <= 0.0001f)
            {
                return;
            }

            ShipyardWheelTables.SetSize(part, "len", v);
            centre = ptr.K == 2 ? v / 2 + (ptr.A0 - ptr.V0 / 2) : ptr.A0 + ptr.V0 / 2 - v / 2;
        }
        else if (ptr.K == 0 && decks is not null)
        {
            int n = (int)Math.Clamp(MathF.Round(ptr.O0 + (p.Y - ptr.P0.Y) / 31, MidpointRounding.ToEven), decks.Min, decks.Max);
            _wHandleText = W((part.Kind == "steps" ? "shipyard_v2_tip_steps_" : "shipyard_v2_tip_floors_") + Num(n));
            if (n == (int)ShipyardWheelTables.SizeOf(part, "decks"))
            {
                return;
            }

            ShipyardWheelTables.SetSize(part, "decks", n);
        }
        else
        {
            return;
        }

        string id = ShipyardDrawn.PartId(part);
        float half = ShipyardWork.HalfFoot(id);
        float at = Math.Clamp(centre, half, Math.Max(half, hull.Len - half));
        if (id != d.Parts[_wSel].Id && _w.ResizePart(_wSel, id, at))
        {
            _v.Edited();
            _w.Estimate();
            DivuvoUiFeedbackOutput.EmitTick(1);
        }

        _wWhole = true;
    }

    /// <summary>A new value for a size of the selected part: the part takes its new id, kept inside the hull.</summary>
    private bool WSetSize(ShipyardWheelSize size, float v)
    {
        if (_w.G.Design is not { } d || _wSel < 0 || _wSel >= d.Parts.Count || WHullNow() is not { } hull)
        {
            return false;
        }

        ShipyardPlaced placed = d.Parts[_wSel];
        if (size.Key == "mat")
        {
            var mat = (ShipyardMat)Math.Clamp((int)MathF.Round(v, MidpointRounding.ToEven), 1, 5);
            if (mat == placed.Mat || !_w.SetPartLook(_wSel, placed.Paint, mat))
            {
                return false;
            }

            _v.Edited();
            return true;
        }

        if (ShipyardDrawn.ParsePart(placed.Id) is not { } p || MathF.Abs(v - ShipyardWheelTables.SizeOf(p, size.Key)) <= 0.0001f)
        {
            return false;
        }

        ShipyardWheelTables.SetSize(p, size.Key, v);
        string id = ShipyardDrawn.PartId(p);
        float half = ShipyardWork.HalfFoot(id);
        float at = Math.Clamp(_w.PartMetres(_wSel), half, Math.Max(half, hull.Len - half));
        if (id == placed.Id || !_w.ResizePart(_wSel, id, at))
        {
            return false;
        }

        _v.Edited();
        return true;
    }

    /// <summary>A tap on the ship: at step 1 it opens an end, at step 2 it selects the part under it (or sends the
    /// hand there), at step 3 it chooses what the wheel paints.</summary>
    private void WShipTap(System.Numerics.Vector2 p)
    {
        if (WHullNow() is not { } hull || _w.Layout() is not { Hull: { } item })
        {
            return;
        }

        float x = MetresAtL(p.X);
        float top = KeelL + (item.H + 2) * ShipyardWheelSheet.PK;
        bool onHull = p.Y >= KeelL - 24 && p.Y <= top && x >= -2 && x <= hull.Len + 2;
        System.Numerics.Vector2 e = LToE(p);
        int part = _w.PartAt(e.X, e.Y);
        if (_wStep == 1)
        {
            if (!onHull)
            {
                if (_wEnd is null)
                {
                    WToastSay(W("shipyard_v2_hint_ends"));
                    return;
                }

                _wEnd = null;
            }
            else
            {
                float zone = MathF.Min(12, hull.Len / 4);
                _wEnd = x > hull.Len - zone ? "bow" : x < zone ? "stern" : "mid";
                _wOpt = 0;
            }

            _wWhole = true;
            Cue(DivuvoUiCue.Tap);
            return;
        }

        if (_wStep == 2)
        {
            if (part >= 0)
            {
                _wSel = part;
                _wSizeK = 0;
                _w.PartGhost = null;
                _wRest = true;
            }
            else if (_wSel < 0)
            {
                _wWhere = MathF.Round(2 * x, MidpointRounding.ToEven) / 2;
                if (_w.PartGhost is null)
                {
                    WWakeHand();
                }
                else
                {
                    WMoveHand(_wWhere);
                }
            }
            else
            {
                _wSel = -1;
                _wRest = true;
            }

            _wWhole = true;
            Cue(DivuvoUiCue.Tap);
            return;
        }

        int target = WPaintTargetAt(p, out System.Numerics.Vector2 at);
        if (target >= 0)
        {
            _wPaintSel = target;
        }
        else if (target == -1)
        {
            _wPaintSel = -1;
            float water = KeelL + (float)(hull.Type.Draft * hull.Type.D * ShipyardDrawn.Heights[Math.Clamp(hull.H, 0, 2)]) * ShipyardWheelSheet.PK;
            _wPaintOpt = at.Y < water ? 1 : 0;
        }
        else
        {
            WToastSay(W("shipyard_v2_hint_paint_touch"));
            return;
        }

        _wWhole = true;
        DivuvoUiFeedbackOutput.EmitYardPaint();
    }

    private ShipyardWheelPick.Seen? _wSeen;
    private Func<int, float>? _wArea;

    /// <summary>The paint target under a frame point: a part index, -1 the hull (with the point of it found), -2 none.</summary>
    internal int WPaintTargetAt(System.Numerics.Vector2 p, out System.Numerics.Vector2 at)
    {
        _wSeen ??= q =>
        {
            System.Numerics.Vector2 e = LToE(q);
            return _w.SeenAt(e.X, e.Y);
        };
        _wArea ??= k => _w.PartArea(k, ShipyardWheelSheet.PK);
        return ShipyardWheelPick.PaintTarget(p, _wSeen, _wArea, out at);
    }

    /// <summary>One undo step for a whole gesture, when it changed the ship.</summary>
    private void WPushIfChanged(ShipyardGrid? before)
    {
        if (before is null || ShipyardDesign.Same(before.Design, _w.G.Design) && before.Design is not null && _w.G.Design is not null)
        {
            return;
        }

        _w.PushUndo(before);
        _v.Edited();
    }

    private void WUndo()
    {
        if (!_w.Undo())
        {
            WToastSay(W("shipyard_v2_nothing_undo"));
            return;
        }

        Cue(DivuvoUiCue.Tap);
        _wSel = -1;
        _wPaintSel = -1;
        _w.PartGhost = null;
        _wRest = true;
        WForgetTurns();
        WToastSay(W("shipyard_v2_undone"));
        _v.Edited();
    }

    private void WRemove()
    {
        string word = WPartWord(_wSel);
        if (!_w.RemovePart(_wSel))
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitYardRemove(DivuvoUiCue.Back);
        _wSel = -1;
        _wRest = true;
        WToastSay(WFormat("shipyard_v2_removed", word.ToLowerInvariant()));
        _v.Edited();
    }

    private void WHub()
    {
        switch (WHubAct())
        {
            case "next":
                WGoStep(2);
                break;
            case "done":
                if (_wStep == 1)
                {
                    _wEnd = null;
                }
                else
                {
                    _wSel = -1;
                    _wRest = true;
                }

                _wWhole = true;
                Cue(DivuvoUiCue.Tap);
                break;
            case "launch":
                WLaunch();
                break;
            case "place":
                WPlace();
                break;
            case "paint":
                if (Now - _wPlaceT < 0.7)
                {
                    WWakeHand();
                }
                else
                {
                    WGoStep(3);
                }

                break;
        }
    }

    /// <summary>The trim strip's fix: a higher hull for a ship that sinks, ballast for one that lists or capsizes.</summary>
    private void WTrimFix()
    {
        if (_wTrimFix is null || WHullNow() is not { } hull)
        {
            return;
        }

        if (_wTrimFix == "higher")
        {
            if (hull.H >= ShipyardDrawn.Heights.Length - 1)
            {
                return;
            }

            ShipyardGrid before = _w.Snapshot();
            hull.H++;
            if (!_w.SetDrawnHull(hull))
            {
                return;
            }

            WToastSay(W("shipyard_v2_side_up"));
            _w.PushUndo(before);
        }
        else
        {
            if (!ShipyardTrim.Level(_w.G, out int ballast, out _))
            {
                Cue(DivuvoUiCue.Tap);
                WToastSay(T("shipyard_toast_ballast_no"));
                return;
            }

            ShipyardGrid before = _w.Snapshot();
            if (!_w.SetBallast(ballast))
            {
                return;
            }

            WToastSay(W(ballast > 0 ? "shipyard_v2_ballast_bow" : ballast < 0 ? "shipyard_v2_ballast_stern" : "shipyard_v2_status_level"));
            _w.PushUndo(before);
        }

        Cue(DivuvoUiCue.Confirm);
        _v.Edited();
        _w.Estimate();
    }

    /// <summary>A ship already on the shelf goes at once; a new one is first given its name.</summary>
    private void WLaunch()
    {
        if (_v.Editing >= 1 && _shelf.Find(_v.Editing) is not null)
        {
            _v.Launch();
            return;
        }

        WNameOpen(true);
    }

    /// <summary>Shown in wheel mode: held pointers go, and a toast says where the player is.</summary>
    internal void WOpened()
    {
        WDropPointer();
        if (_wStep == 1 && !_store.Settings.CoachHull)
        {
            _wCoachAt = Now + 4;
        }

        if (_v.Editing >= 1 && _shelf.Find(_v.Editing) is { } item)
        {
            WToastSay(WFormat("shipyard_v2_opened", item.Name));
        }
        else if (_wStep == 3)
        {
            WToastSay(WFormat("shipyard_v2_hint_paint", W("shipyard_launch")));
        }
        else if (_wStep == 1)
        {
            WToastSay(WFormat("shipyard_v2_hint_hull_start", W("shipyard_v2_to_parts")));
        }
        else if (_w.G.Design is { Parts.Count: 0 })
        {
            WToastSay(WFormat("shipyard_v2_hint_parts", W("shipyard_v2_put")));
        }
    }

    /// <summary>The back key on the wheels: first the hand or the selection, then an open end; false when none.</summary>
    internal bool WBack()
    {
        _wWhole = true;
        if (WNameIsOpen)
        {
            WNameCancel();
            return true;
        }

        if (_wHelp)
        {
            WHelpShut();
            return true;
        }

        if (_wDrawer.Open)
        {
            WDrawerShut();
            Cue(DivuvoUiCue.Back);
            return true;
        }

        if (_w.PartGhost is not null)
        {
            _w.PartGhost = null;
            _wRest = true;
            return true;
        }

        if (_wSel >= 0)
        {
            _wSel = -1;
            _wRest = true;
            return true;
        }

        if (_wEnd is not null)
        {
            _wEnd = null;
            return true;
        }

        return false;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
