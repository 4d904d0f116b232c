using Divuvo.Audio;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The selected part's build at the parts step: the floor it or the hand stands on (the floor ring), the deckhouse's
// handles for its length and floors, and a new value for any of its sizes. The picture reads the floors and the
// pulled handle from here; every change goes through the yard's work.
internal sealed class ShipyardWheelPartSizes
{
    private readonly ShipyardWheelEditor _e;
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;

    internal ShipyardWheelPartSizes(ShipyardWheelEditor editor, DivuvoShipyardView view, ShipyardWork work)
    {
        _e = editor;
        _v = view;
        _w = work;
    }

    /// <summary>The floor ring: the levels the hand or the selected part could stand on and the one in use (-1
    /// none); the floor the next hand takes (-1 the deck).</summary>
    internal List<float> WFloorRows { get; } = [];

    internal int WFloorCur { get; private set; } = -1;
    internal int WGhostFloor { get; private set; } = -1;

    /// <summary>Until when the other floors' guides show on the ship after the floor ring was touched.</summary>
    internal double WFloorsUntil { get; private set; } = -10;

    /// <summary>The deckhouse handle being pulled (-1 none) and its tip text.</summary>
    internal int WHandleK { get; set; } = -1;

    internal string? WHandleText { get; set; }

    /// <summary>How much of the other floors' guides shows: all of it while the floor ring's touch is fresh, fading
    /// out over its last 0.3 s.</summary>
    internal static float FloorGuideFade(double until, double now) => (float)Math.Clamp((until - now) / 0.3, 0, 1);

    /// <summary>Keeps the floor ring's rows and the floor in use current: the hand's, or the selected part's.</summary>
    internal void WFloorsNow()
    {
        WFloorRows.Clear();
        WFloorCur = -1;
        if (_e.WheelSelected >= 0)
        {
            WFloorCur = _w.FloorsOf(_e.WheelSelected, WFloorRows);
        }
        else if (_w.PartGhost is { Landing: { } landing })
        {
            WFloorRows.AddRange(landing.Floors);
            WFloorCur = Math.Max(0, landing.Floor);
        }

        if (WFloorCur < 0)
        {
            WFloorRows.Clear();
        }
    }

    /// <summary>The inner ring at the parts step: the floor mark nearest the finger becomes the hand's floor, or the
    /// selected part's (mark 0 the deck, mark k the k-th roof above it).</summary>
    internal void WFloorAt(float angle)
    {
        WFloorsNow();
        if (WFloorRows.Count == 0)
        {
            return;
        }

        WFloorTo(ShipyardWheelSheet.MarkAt(WFloorRows.Count, angle, true));
    }

    /// <summary>A notch of the mouse wheel over the floor marks: the next floor up (or down), the deck and the top
    /// roof being the ends.</summary>
    internal void WFloorStep(int dir)
    {
        WFloorsNow();
        if (WFloorRows.Count == 0)
        {
            return;
        }

        WFloorTo(Math.Clamp(Math.Max(WFloorCur, 0) + dir, 0, WFloorRows.Count - 1));
    }

    private void WFloorTo(int k)
    {
        WFloorsUntil = Now + 1.4;
        _e.RedrawWheelsNextFrame();
        if (k == WFloorCur)
        {
            return;
        }

        if (_e.WheelSelected >= 0)
        {
            if (_w.SetPartFloor(_e.WheelSelected, k))
            {
                _v.Edited();
                _w.Estimate();
            }
        }
        else if (_w.PartGhost is { } g)
        {
            WGhostFloor = k == 0 ? -1 : k;
            g.Floor = WGhostFloor;
            _w.MovePartGhost((int)g.X);
        }

        _e.RedrawWheelsNextFrame();
        Cue(DivuvoUiCue.Tap);
    }

    /// <summary>Houses, domes and steps: the parts with handles for their length and floors.</summary>
    internal static bool WDeckhouse(string id) => ShipyardDrawn.ParsePart(id)?.Kind is "tier" or "dome" or "steps";

    /// <summary>A handle of the selected deckhouse is pressed: its length, floors and centre as they were.</summary>
    internal void WHandleDown(ShipyardWheelPointer ptr)
    {
        if (_w.G.Design is not { } d || _e.WheelSelected < 0 || _e.WheelSelected >= d.Parts.Count || ShipyardDrawn.ParsePart(d.Parts[_e.WheelSelected].Id) is not { } part)
        {
            ptr.Role = "none";
            return;
        }

        ptr.V0 = ShipyardWheelTables.SizeOf(part, "len");
        ptr.O0 = ShipyardWheelTables.SizeOf(part, "decks");
        ptr.A0 = _w.PartMetres(_e.WheelSelected);
        WHandleK = ptr.K;
        WHandleText = null;
        _e.RedrawWheelsNextFrame();
    }

    /// <summary>A pulled handle: the side handles stretch the house from its other end (12.4 units a metre, to the
    /// half metre), the top one adds or takes floors (31 units a floor), each within the house's own sizes and the
    /// hull's length.</summary>
    internal void WHandleMove(ShipyardWheelPointer ptr, System.Numerics.Vector2 p)
    {
        if (_w.G.Design is not { } d || _e.WheelSelected < 0 || _e.WheelSelected >= d.Parts.Count || _e.Offers.WHullNow() is not { } hull
            || ShipyardDrawn.ParsePart(d.Parts[_e.WheelSelected].Id) is not { } part || ShipyardWheelTables.SizesOf(part) is not { } sizes)
        {
            return;
        }

        ShipyardWheelSize? len = sizes.Find(s => s.Key == "len"), decks = sizes.Find(s => s.Key == "decks");
        float centre = ptr.A0;
        if (ptr.K is 1 or 2 && len is not null)
        {
            float dx = (p.X - ptr.P0.X) / ShipyardWheelSheet.PK;
            float v = MathF.Round((ptr.V0 + (ptr.K == 2 ? dx : -dx)) * 2, MidpointRounding.ToEven) / 2;
            v = Math.Clamp(v, len.Min, Math.Max(len.Min, Math.Min(len.Max, hull.Len)));
            WHandleText = _e.Picture.WLenText(v, true);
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
            WHandleText = W((part.Kind == "steps" ? "shipyard_v2_tip_steps_" : "shipyard_v2_tip_floors_") + WNum(n));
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
        if (id != d.Parts[_e.WheelSelected].Id && _w.ResizePart(_e.WheelSelected, id, at))
        {
            _v.Edited();
            _w.Estimate();
            DivuvoUiFeedbackOutput.EmitTick(1);
        }

        _e.RedrawWheelsNextFrame();
    }

    /// <summary>A new value for a size of the selected part: the part takes its new id, kept inside the hull.</summary>
    internal bool WSetSize(ShipyardWheelSize size, float v)
    {
        if (_w.G.Design is not { } d || _e.WheelSelected < 0 || _e.WheelSelected >= d.Parts.Count || _e.Offers.WHullNow() is not { } hull)
        {
            return false;
        }

        ShipyardPlaced placed = d.Parts[_e.WheelSelected];
        if (size.Key == "mat")
        {
            var mat = (ShipyardMat)Math.Clamp((int)MathF.Round(v, MidpointRounding.ToEven), 1, 5);
            if (mat == placed.Mat || !_w.SetPartLook(_e.WheelSelected, placed.Paint, mat))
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
        float at = Math.Clamp(_w.PartMetres(_e.WheelSelected), half, Math.Max(half, hull.Len - half));
        if (id == placed.Id || !_w.ResizePart(_e.WheelSelected, id, at))
        {
            return false;
        }

        _v.Edited();
        return true;
    }
}
