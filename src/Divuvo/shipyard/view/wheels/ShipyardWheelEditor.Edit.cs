using System.Globalization;
using Divuvo.Audio;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The wheel editor's edits: steps, the hull and its ends, placing, moving and removing parts, painting, undo, the
// trim fix and the launch. Every edit goes through the yard's work; the undo step of a gesture is pushed on let-go.
internal sealed partial class ShipyardWheelEditor
{
    internal void WGoStep(int n)
    {
        n = Math.Clamp(n, 1, 3);
        if (n == WheelStep)
        {
            return;
        }

        WheelStep = n;
        _wWhole = true;
        WheelSelected = -1;
        WheelEnd = null;
        _v.SaveIn(SaveDelay);
        _w.PartGhost = null;
        Cue(DivuvoUiCue.Tap);
        if (n == 2)
        {
            WRest = _w.G.Design is { Parts.Count: > 0 };
            _store.Settings.CoachHull = true;
            if (!WRest)
            {
                WheelWhere = MathF.Round((Offers.WHullNow()?.Len ?? 60) / 2, MidpointRounding.ToEven);
                WWakeHand();
                WToastSay(WFormat("shipyard_v2_hint_parts", W("shipyard_v2_put")));
            }

            return;
        }

        WRest = false;
        if (n == 1)
        {
            WToastSay(W("shipyard_v2_hint_hull"));
        }
        else
        {
            WheelPaintTarget = -1;
            WPaintOpt = 0;
            _store.Settings.CoachParts = true;
            WToastSay(WFormat("shipyard_v2_hint_paint", W("shipyard_launch")));
        }
    }

    private void WShelf(int k)
    {
        WheelSelected = -1;
        WheelSection = Math.Clamp(k, 0, ShipyardWheelTables.Sections.Length - 1);
        WWakeHand();
    }

    /// <summary>The hand: the part under the right wheel (or the entry <paramref name="index"/> it is turning to),
    /// held over the deck where the left wheel says.</summary>
    internal void WWakeHand(int? index = null)
    {
        if (WheelStep != 2 || Offers.WHullNow() is not { } hull)
        {
            return;
        }

        ShipyardWheelItem[] items = ShipyardWheelOffers.SectionItems(WheelSection);
        // A tap on an entry takes it at once, while the wheel is still easing there from the old one.
        int at = index is { } i ? Math.Clamp(i, 0, items.Length - 1) : ShipyardWheelTurn.Nearest(WPosOf("part:" + WheelSection, 0), items.Length);
        ShipyardWheelItem item = items[at];
        _w.StartPartGhost(item.Id, 0);
        _w.PartGhost!.Floor = PartSizes.WGhostFloor;
        float half = ShipyardWork.HalfFoot(item.Id);
        WheelWhere = Math.Clamp(WheelWhere, half, Math.Max(half, hull.Len - half));
        _w.MoveDrawnGhost(WheelWhere);
        WRest = false;
        _wWhole = true;
    }

    private void WMoveHand(float metres)
    {
        if (_w.PartGhost is not { } g || Offers.WHullNow() is not { } hull)
        {
            return;
        }

        float half = ShipyardWork.HalfFoot(g.Id);
        float m = Math.Clamp(metres, half, Math.Max(half, hull.Len - half));
        if (m != WheelWhere)
        {
            WheelWhere = m;
            DivuvoUiFeedbackOutput.EmitTick(-1);
        }

        _w.MoveDrawnGhost(WheelWhere);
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
        _v.Board.Placed();
        _wPlaceT = Now;
        WRest = true;
        _wPlaced++;
        Help.WCoachAfterPlacing(Now);
        if (_wPlaced <= 2)
        {
            WToastSay(W("shipyard_v2_hint_placed"));
        }

        _v.Edited();
    }

    internal void WSetHullType(int t)
    {
        if (Offers.WHullNow() is not { } old || old.T == t)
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

    /// <summary>A ship still called by its type's default name takes the new type's, at the same number: a liner
    /// named "Liner #2" while place 2 was free becomes "Warship #2" even when a lower place has come free since.</summary>
    private void WNameFollowType(int from, int to)
    {
        if (from == to)
        {
            return;
        }

        int place = ShipyardNames.AutoPlace(ShipyardDrawn.Types[Math.Clamp(from, 0, ShipyardDrawn.Types.Length - 1)].Key, _w.G.Name);
        if (place >= 1)
        {
            _w.G.Name = ShipyardNames.Auto(ShipyardDrawn.Types[Math.Clamp(to, 0, ShipyardDrawn.Types.Length - 1)].Key, place);
        }
    }

    internal string WAutoName(int type) =>
        ShipyardNames.Auto(ShipyardDrawn.Types[Math.Clamp(type, 0, ShipyardDrawn.Types.Length - 1)].Key,
            _v.Editing >= 1 && _shelf.Find(_v.Editing) is not null ? _v.Editing : _shelf.LowestFree());

    internal void WSetHull(ShipyardDrawn.Hull h)
    {
        if (_w.SetDrawnHull(h))
        {
            _v.Edited();
        }
    }

    private void WSetHeight(int level)
    {
        if (Offers.WHullCopy() is not { } hull || hull.H == level)
        {
            return;
        }

        hull.H = level;
        WSetHull(hull);
        Cue(DivuvoUiCue.Tap);
    }

    private void WSetLength(float len)
    {
        if (Offers.WHullCopy() is not { } hull)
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

    internal void WPaint(int i)
    {
        uint paint = ShipyardWheelTables.PaintOf(i);
        if (WheelPaintTarget < 0)
        {
            if (Offers.WHullCopy() is not { } hull)
            {
                return;
            }

            if (WPaintOpt == 1)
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

        if (_w.G.Design is { } d && WheelPaintTarget < d.Parts.Count && _w.SetPartLook(WheelPaintTarget, paint, d.Parts[WheelPaintTarget].Mat))
        {
            _v.Edited();
        }
    }

    /// <summary>A tap on the ship: at step 1 it opens an end, at step 2 it selects the part under it (or sends the
    /// hand there), at step 3 it chooses what the wheel paints.</summary>
    private void WShipTap(System.Numerics.Vector2 p)
    {
        if (Offers.WHullNow() is not { } hull || _w.Layout() is not { Hull: not null })
        {
            return;
        }

        // The hull reaches from a little under its keel to 2 m over its highest deck point (the side's height and
        // the higher of the two sheers), the drawn rails and stems aside.
        float x = MetresAtL(p.X);
        float depth = ShipyardDrawn.Heights[Math.Clamp(hull.H, 0, ShipyardDrawn.Heights.Length - 1)] * hull.Type.D + MathF.Max(hull.Type.SF, hull.Type.SA);
        float top = KeelL + (depth + 2) * ShipyardWheelSheet.PK;
        bool onHull = p.Y >= KeelL - 24 && p.Y <= top && x >= -2 && x <= hull.Len + 2;
        if (WheelStep == 1)
        {
            if (!onHull)
            {
                if (WheelEnd is null)
                {
                    WToastSay(W("shipyard_v2_hint_ends"));
                    return;
                }

                WheelEnd = null;
            }
            else
            {
                float ends = WEndZone(hull);
                WheelEnd = x > hull.Len - ends ? "bow" : x < ends ? "stern" : "mid";
                WOpt = 0;
            }

            _wWhole = true;
            Cue(DivuvoUiCue.Tap);
            return;
        }

        if (WheelStep == 2 && WheelSelected < 0 && WOnHand(p))
        {
            WToastSay(WFormat("shipyard_v2_press_place", W("shipyard_v2_put")));
            return;
        }

        if (WheelStep == 2)
        {
            int part = WPartAt(p);
            if (part >= 0)
            {
                WheelSelected = part;
                WSizeK = 0;
                _w.PartGhost = null;
                WRest = true;
            }
            else if (WheelSelected < 0)
            {
                WheelWhere = MathF.Round(2 * x, MidpointRounding.ToEven) / 2;
                if (_w.PartGhost is null)
                {
                    WWakeHand();
                }
                else
                {
                    WMoveHand(WheelWhere);
                }
            }
            else
            {
                WheelSelected = -1;
                WRest = true;
            }

            _wWhole = true;
            Cue(DivuvoUiCue.Tap);
            return;
        }

        int target = WPaintTargetAt(p, out int zone);
        if (target >= 0)
        {
            WheelPaintTarget = target;
        }
        else if (target == -1)
        {
            WheelPaintTarget = -1;
            WPaintOpt = zone == 1 ? 1 : 0;
            if (zone == 2)
            {
                // The stripe under the deck edge keeps the hull's look: the side is what the wheel paints.
                WToastSay(W("shipyard_v2_paint_band"));
            }
        }
        else
        {
            WToastSay(W("shipyard_v2_hint_paint_touch"));
            return;
        }

        _wWhole = true;
        DivuvoUiFeedbackOutput.EmitYardPaint();
    }

    /// <summary>How far a tap may fall outside a part's drawn box and still pick it, in frame units.</summary>
    internal const float ItemPad = 24;

    /// <summary>The placed part under a frame point: the one drawn there, else the smallest one whose box, widened
    /// by a finger's reach, holds the point (the first in drawing order on equal sizes); -1 none.</summary>
    internal int WPartAt(System.Numerics.Vector2 p)
    {
        System.Numerics.Vector2 e = LToE(p);
        int part = _w.PartAt(e.X, e.Y);
        if (part >= 0 || _w.Layout() is not { } layout)
        {
            return part;
        }

        float best = float.MaxValue;
        foreach (ShipyardItem item in layout.Items)
        {
            if (item.Part >= 0 && item.W * item.H < best && WOnItem(item, p))
            {
                best = item.W * item.H;
                part = item.Part;
            }
        }

        return part;
    }

    /// <summary>A frame point lies on an item's box widened by <see cref="ItemPad"/> on every side, edges included.</summary>
    internal bool WOnItem(ShipyardItem item, System.Numerics.Vector2 p)
    {
        System.Numerics.Vector2 a = EToL(item.X, item.Y), b = EToL(item.X + item.W, item.Y + item.H);
        return p.X >= MathF.Min(a.X, b.X) - ItemPad && p.X <= MathF.Max(a.X, b.X) + ItemPad
            && p.Y >= MathF.Min(a.Y, b.Y) - ItemPad && p.Y <= MathF.Max(a.Y, b.Y) + ItemPad;
    }

    /// <summary>A frame point lies on the hand: a part out to be placed that has somewhere to land, the point on its
    /// landing box. Never while the ship is at rest.</summary>
    internal bool WOnHand(System.Numerics.Vector2 p) => !WRest && _w.PartGhost is { Landing: { } landing } && WOnItem(landing, p);

    /// <summary>The length in metres of each end of a hull that a tap opens as its bow or stern: a share of the
    /// length set by the hull's depth, never below 18 % nor above 45 % of it.</summary>
    internal static float WEndZone(ShipyardDrawn.Hull hull)
    {
        float l = hull.Len, d = hull.Type.D * ShipyardDrawn.Heights[Math.Clamp(hull.H, 0, ShipyardDrawn.Heights.Length - 1)];
        return MathF.Min(0.45f * l, MathF.Max(0.18f * l, 1.6f * MathF.Min(d, 0.28f * l)));
    }

    /// <summary>The box (frame units) that frames an end of the hull: the three tile the hull with 12-unit gaps, the
    /// bow's and the stern's reaching 24 units past the hull's ends, from 16 units under the keel to 1.4 m over
    /// the deck's highest point.</summary>
    internal (float X0, float X1, float Top, float Bottom) WEndBox(ShipyardDrawn.Hull hull, string end)
    {
        float stern = WSternX(), z = WEndZone(hull);
        float sx0 = EToL(stern, 0).X, sx1 = EToL(stern + hull.Len, 0).X;
        float depth = ShipyardDrawn.Heights[Math.Clamp(hull.H, 0, ShipyardDrawn.Heights.Length - 1)] * hull.Type.D + MathF.Max(hull.Type.SF, hull.Type.SA) + 1.4f;
        float top = EToL(0, 84 - depth).Y, bottom = EToL(0, 84).Y - 16;
        return end switch
        {
            "bow" => (EToL(stern + hull.Len - z, 0).X + 6, sx1 + 24, top, bottom),
            "mid" => (EToL(stern + z, 0).X + 6, EToL(stern + hull.Len - z, 0).X - 6, top, bottom),
            _ => (sx0 - 24, EToL(stern + z, 0).X - 6, top, bottom),
        };
    }

    /// <summary>The zone of the drawn hull at a frame point: 0 its side, 1 its bottom (under the waterline), 2 the
    /// stripe under its deck edge.</summary>
    internal int WHullZone(System.Numerics.Vector2 p)
    {
        if (Offers.WHullNow() is not { } hull || _w.Layout() is not { } layout)
        {
            return 0;
        }

        System.Numerics.Vector2 e = LToE(p);
        float h = 84 - e.Y;
        float factor = ShipyardDrawn.Heights[Math.Clamp(hull.H, 0, ShipyardDrawn.Heights.Length - 1)];
        if (h < factor * hull.Type.D * hull.Type.Draft)
        {
            return 1;
        }

        float band = ShipyardDrawn.BandOf(hull);
        float deck = layout.DeckAt(e.X);
        return band > 0 && float.IsFinite(deck) && h >= 84 - deck - band - 0.3f ? 2 : 0;
    }

    private ShipyardWheelPick.Seen? _wSeen;
    private Func<int, float>? _wArea;

    /// <summary>The paint target under a frame point: a part index, -1 the hull (with its zone), -2 none.</summary>
    internal int WPaintTargetAt(System.Numerics.Vector2 p, out int zone)
    {
        _wSeen ??= q =>
        {
            System.Numerics.Vector2 e = LToE(q);
            return _w.SeenAt(e.X, e.Y);
        };
        _wArea ??= k => _w.PartArea(k, ShipyardWheelSheet.PK);
        zone = 0;
        if (_w.Layout() is null)
        {
            return -2;
        }

        int target = ShipyardWheelPick.PaintTarget(p, _wSeen, _wArea, out System.Numerics.Vector2 at);
        if (target == -1)
        {
            zone = WHullZone(at);
        }

        return target;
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
        WheelSelected = -1;
        WheelPaintTarget = -1;
        WForgetTurns();
        WToastSay(W("shipyard_v2_undone"));
        _v.Edited();
    }

    private void WRemove()
    {
        string word = Offers.WPartWordOf(WheelSelected);
        if (!_w.RemovePart(WheelSelected))
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitYardRemove(DivuvoUiCue.Tap);
        WheelSelected = -1;
        WRest = true;
        WToastSay(WFormat("shipyard_v2_removed", word.ToLowerInvariant()));
        _v.Edited();
    }

    private void WHub()
    {
        switch (Offers.WHubAct())
        {
            case "next":
                WGoStep(2);
                break;
            case "done":
                if (WheelStep == 1)
                {
                    WheelEnd = null;
                }
                else
                {
                    WheelSelected = -1;
                    WRest = true;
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
        if (Picture.TrimFix is null || Offers.WHullCopy() is not { } hull)
        {
            return;
        }

        if (Picture.TrimFix == "higher")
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
            _v.Saving.Launch();
            return;
        }

        NameCard.WNameOpen(true);
    }

    /// <summary>Shown in wheel mode: held pointers go, and a toast says where the player is.</summary>
    internal void WOpened()
    {
        WDropPointer();
        if (WheelStep == 1 && !_store.Settings.CoachHull)
        {
            Help.CoachDueAt = Now + 4;
        }

        if (_v.Editing >= 1 && _shelf.Find(_v.Editing) is { } item)
        {
            WToastSay(WFormat("shipyard_v2_opened", ShipyardNames.Unquoted(item.Name)));
        }
        else if (WheelStep == 3)
        {
            WToastSay(WFormat("shipyard_v2_hint_paint", W("shipyard_launch")));
        }
        else if (WheelStep == 1)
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
        if (NameCard.WNameIsOpen)
        {
            NameCard.WNameCancel();
            return true;
        }

        if (Help.HelpOpen)
        {
            Help.WHelpShut();
            return true;
        }

        if (Settings.Drawer.Open)
        {
            Settings.WDrawerShut();
            Cue(DivuvoUiCue.Back);
            return true;
        }

        if (_w.PartGhost is not null)
        {
            _w.PartGhost = null;
            WRest = true;
            return true;
        }

        if (WheelSelected >= 0)
        {
            WheelSelected = -1;
            WRest = true;
            return true;
        }

        if (WheelEnd is not null)
        {
            WheelEnd = null;
            return true;
        }

        return false;
    }

}
