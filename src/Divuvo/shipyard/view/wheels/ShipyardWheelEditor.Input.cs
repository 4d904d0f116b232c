using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Raylib_cs;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The wheel editor's pointer: the press takes a role (a touch area drawn this frame, a hub, a ring, the selected
// part or the ship), moves turn the wheel or drag, and the let-go settles the wheel, taps, and pushes the gesture's
// one undo step. On the desktop the mouse is the pointer and the mouse wheel turns the wheel under it by one entry.
internal sealed partial class ShipyardWheelEditor
{
    public const float TapSlop = 14;
    public const float WPress = 40;

    internal List<(float X0, float Y0, float X1, float Y1, string Role, int K)> WHits { get; } = [];
    private ShipyardWheelPointer? _wPtr;

    internal ShipyardWheelPointer? WheelPointer => _wPtr;

    /// <summary>A held pointer took the control of that role.</summary>
    internal bool WHeld(string role) => _wPtr is { } ptr && string.Equals(ptr.Role, role, StringComparison.Ordinal);

    /// <summary>A press in the settings drawer that has neither moved nor taken the drawer started in the box (its
    /// left and bottom edges in, its right and top edges out): the row or key under it shows pressed.</summary>
    internal bool WHeldIn(float x0, float y0, float x1, float y1) =>
        _wPtr is { Role: "set", Moved: false } ptr && !Settings.Drawer.Held
        && ptr.P0.X >= x0 && ptr.P0.X < x1 && ptr.P0.Y >= y0 && ptr.P0.Y < y1;

    internal void WHit(float x0, float y0, float x1, float y1, string role, int k = 0) => WHits.Add((x0, y0, x1, y1, role, k));

    internal (string Role, int K)? WHitAt(Vector2 p)
    {
        for (int i = WHits.Count - 1; i >= 0; i--)
        {
            var h = WHits[i];
            if (p.X >= h.X0 && p.X < h.X1 && p.Y >= h.Y0 && p.Y < h.Y1)
            {
                return (h.Role, h.K);
            }
        }

        return null;
    }

    /// <summary>Lets go of a held pointer (the mode changed, the screen was shown anew or is hiding): with
    /// <paramref name="keep"/> what its gesture already changed stays as the gesture's one undo step, so nothing of
    /// the ship is lost; a ship swapped in under the pointer keeps no step of the ship before.</summary>
    internal void WDropPointer(bool keep = true)
    {
        if (Settings.Drawer.Held && Settings.Drawer.LetGo())
        {
            Cue(DivuvoUiCue.PanelClose);
        }

        if (keep && _wPtr is { Role: "left" or "right" or "inner" or "drag" or "handle", Before: { } before })
        {
            WPushIfChanged(before);
        }

        _wPtr = null;
    }

    internal void WDown(int id, Vector2 canvas)
    {
        if (_wPtr is not null)
        {
            return;
        }

        ShipyardDrawn.Hull? hull = Offers.WHullNow();
        Vector2 p = CanvasToFrame(canvas);
        var ptr = new ShipyardWheelPointer { Id = id, P0 = p, P = p, DownAt = Now, LastT = Now };
        (float ra, float rd) = _sheet.Polar(ShipyardWheel.RW, p);
        (float la, float ld) = _sheet.Polar(ShipyardWheel.LW, p);
        ptr.A0 = ptr.APrev = ra;
        if (Help.HelpOpen)
        {
            ptr.Role = "help";
        }
        else if (Settings.Drawer.Open)
        {
            ptr.Role = "set";
            ptr.APrev = p.X;
        }
        else if (WHitAt(p) is { } hit)
        {
            // The name plate is painted like the rest of the hull: in the paint step a press on it paints.
            ptr.Role = hit.Role == "name" && WheelStep == 3 && WPaintTargetAt(p, out _) >= 0 ? "ship" : hit.Role;
            ptr.K = hit.K;
        }
        else if (hull is null)
        {
            // Without a drawn hull there is nothing for the wheels to turn.
            ptr.Role = "none";
        }
        else if (_sheet.OnHub(ShipyardWheel.RW, p))
        {
            ptr.Role = "rhub";
        }
        else if (_sheet.OnHub(ShipyardWheel.LW, p))
        {
            ptr.Role = "undo";
        }
        else if (rd >= ShipyardWheel.RW.R0 - 20 && rd <= ShipyardWheel.RW.R1 + 20 && ra >= 80 && ra <= 190)
        {
            ptr.Role = "right";
        }
        else if (WheelStep <= 2 && la >= -10 && la <= 100 && ld >= 200 && ld <= ShipyardWheel.LW.R1 + 20)
        {
            ptr.Role = ld < ShipyardWheelSheet.LSplit ? "inner" : "left";
            ptr.A0 = ptr.APrev = la;
        }
        else if (WheelStep == 2 && WheelSelected >= 0 && _w.PartAt(LToE(p).X, LToE(p).Y) == WheelSelected)
        {
            ptr.Role = "drag";
            ptr.V0 = _w.PartMetres(WheelSelected);
        }
        else
        {
            ptr.Role = "ship";
            ptr.Hand = WheelStep == 2 && WheelSelected < 0 && (WOnHand(p) || WPartAt(p) < 0);
        }

        if (ptr.Role is "right" or "inner" or "left" or "drag" or "handle")
        {
            ptr.Before = _w.Snapshot();
        }

        if (ptr.Role == "handle")
        {
            PartSizes.WHandleDown(ptr);
        }

        if (ptr.Role is "right" or "inner" or "left")
        {
            Help.WCoachSoon(Now);
        }

        if (ptr.Role == "right")
        {
            if (WheelStep == 2 && WheelSelected >= 0)
            {
                if (WSelSizes() is not { Count: > 0 } sizes)
                {
                    ptr.Role = "none";
                }
                else
                {
                    ShipyardWheelSize size = sizes[Math.Clamp(WSizeK, 0, sizes.Count - 1)];
                    float v = WSizeValue(size);
                    ptr.V0 = size.Values is not null ? size.IndexOf(v) : v;
                }
            }
            else
            {
                ShipyardWheelModel m = Offers.WModelNow(hull!);
                ptr.Model = m.Kind;
                ptr.O0 = WPosOf(m.Kind, m.Cur);
                WEaseKind = null;
                if (WheelStep == 2 && _w.PartGhost is null)
                {
                    WWakeHand();
                }
            }
        }
        else if (ptr.Role == "left")
        {
            if (WheelStep == 1)
            {
                ptr.V0 = hull!.Len;
            }
            else if (WheelSelected >= 0)
            {
                ptr.V0 = _w.PartMetres(WheelSelected);
            }
            else
            {
                if (_w.PartGhost is null)
                {
                    WWakeHand();
                }

                ptr.V0 = WheelWhere;
            }
        }
        else if (ptr.Role == "inner" && WheelStep == 1)
        {
            WSetHeight(ShipyardWheelSheet.MarkAt(ShipyardDrawn.Heights.Length, la, false));
        }
        else if (ptr.Role == "inner")
        {
            if (WheelSelected < 0 && _w.PartGhost is null)
            {
                WWakeHand();
            }

            PartSizes.WFloorAt(la);
        }

        _wPtr = ptr;
        _wWhole = true;
    }

    /// <summary>Each frame: the held pointer follows the mouse and lets go with its button; the mouse wheel turns
    /// the wheel under the cursor by one entry.</summary>
    internal void WPoll(double now)
    {
        EngineApp? app = EngineApp.Current;
        if (app is null)
        {
            return;
        }

        if (NameCard.WNameIsOpen)
        {
            return;
        }

        Vector2 p = CanvasToFrame(_v.Tools.MouseCanvas());
        if (_wPtr is { } ptr)
        {
            if (app.Input.GetMouseButton(MouseButton.Left))
            {
                WMove(ptr, p, now);
            }
            else
            {
                WMove(ptr, p, now);
                WUp(ptr, now);
            }
        }

        // A slow frame (the machine busy, a picture being made) may bring several notches at once: each turns the
        // wheel by one entry.
        float wheel = app.Input.MouseWheel;
        if (wheel != 0 && _wPtr is null)
        {
            for (int n = WheelNotches(wheel); n > 0; n--)
            {
                WWheelStep(p, wheel > 0 ? 1 : -1);
            }
        }
    }

    private void WMove(ShipyardWheelPointer ptr, Vector2 p, double now)
    {
        if (p == ptr.P)
        {
            return;
        }

        Vector2 last = ptr.P;
        ptr.P = p;
        if (Vector2.Distance(p, ptr.P0) > TapSlop)
        {
            ptr.Moved = true;
        }

        if (ptr.Role == "set")
        {
            if (!Settings.Drawer.Held && ptr.Moved && MathF.Abs(p.X - ptr.P0.X) > 1.5f * MathF.Abs(p.Y - ptr.P0.Y))
            {
                Settings.Drawer.Take();
                last = ptr.P0;
            }

            if (Settings.Drawer.Held)
            {
                Settings.Drawer.Drag(last.X - p.X, (float)Math.Max(now - ptr.LastT, 0.001), 24 * Settings.WHudUnit + Settings.WDrawerWidth, Settings.WHudUnit);
                _wWhole = true;
            }

            ptr.LastT = now;
            return;
        }

        if (Offers.WHullNow() is not { } hull)
        {
            return;
        }

        bool rightWheel = ptr.Role == "right";
        float a = _sheet.Polar(rightWheel ? ShipyardWheel.RW : ShipyardWheel.LW, p).Angle;
        float d = ShipyardWheelTurn.Wrap(a - ptr.APrev);
        ptr.APrev = a;
        ptr.Acc += d;
        float dt = (float)(now - ptr.LastT);
        if (rightWheel && dt > 0.0001f)
        {
            ptr.VA = ShipyardWheelTurn.Smooth(ptr.VA, d / dt, dt);
            ptr.LastT = now;
        }

        switch (ptr.Role)
        {
            // Sliding along the section bar opens each section the finger passes.
            case "section" when WheelStep == 2:
                int shelf = _sheet.BarShelfAt(p, ShipyardWheelTables.Sections.Length);
                if (shelf >= 0 && shelf != ptr.K)
                {
                    ptr.K = shelf;
                    ptr.Slid = true;
                    WShelf(shelf);
                    DivuvoUiFeedbackOutput.EmitTick(1);
                }

                break;
            case "right" when WheelStep == 2 && WheelSelected >= 0:
                if (WSelSizes() is { Count: > 0 } sizes)
                {
                    ShipyardWheelSize size = sizes[Math.Clamp(WSizeK, 0, sizes.Count - 1)];
                    float v = size.Snap(ptr.V0 - ptr.Acc / size.Deg);
                    if (PartSizes.WSetSize(size, v))
                    {
                        DivuvoUiFeedbackOutput.EmitTick(1);
                    }
                }

                break;
            case "right":
            {
                ShipyardWheelModel m = Offers.WModelNow(hull);
                if (m.Kind != ptr.Model)
                {
                    break;
                }

                float f = ShipyardWheelTurn.Position(ptr.O0, ptr.Acc, m.N);
                int before = ShipyardWheelTurn.Nearest(WPosOf(m.Kind, m.Cur), m.N);
                _wPos[m.Kind] = f;
                int now2 = ShipyardWheelTurn.Nearest(f, m.N);
                if (now2 != before)
                {
                    m.Apply(now2);
                    DivuvoUiFeedbackOutput.EmitTick(1);
                }

                break;
            }
            case "left" when WheelStep == 1:
                WSetLength(ptr.V0 + ptr.Acc / 2.4f);
                break;
            case "left":
            {
                float m = MathF.Round((ptr.V0 + ptr.Acc / 1.8f) * 2, MidpointRounding.ToEven) / 2;
                if (WheelSelected >= 0)
                {
                    WMovePart(m, tick: true);
                }
                else
                {
                    WMoveHand(m);
                }

                break;
            }
            case "inner" when WheelStep == 1:
                WSetHeight(ShipyardWheelSheet.MarkAt(ShipyardDrawn.Heights.Length, a, false));
                break;
            case "inner":
                PartSizes.WFloorAt(a);
                break;
            case "handle":
                PartSizes.WHandleMove(ptr, p);
                break;
            case "drag":
                WMovePart(MathF.Round((ptr.V0 + (p.X - ptr.P0.X) / ShipyardWheelSheet.PK) * 2, MidpointRounding.ToEven) / 2, tick: false);
                break;
            // A press on the hand or on open water drags the hand at once; one on a part only once it is clearly
            // not a tap on that part.
            case "ship" when WheelStep == 2 && WheelSelected < 0 && ((ptr.Hand && ptr.Moved) || Vector2.Distance(p, ptr.P0) > WPress):
                // Once out of the press distance it is a drag of the hand for good, back near the press or not.
                ptr.Hand = true;
                if (_w.PartGhost is null)
                {
                    WWakeHand();
                }

                WMoveHand(MathF.Round(MetresAtL(p.X) * 2, MidpointRounding.ToEven) / 2);
                break;
        }
    }

    /// <summary>Moves the selected part along the deck; the left wheel's ring ticks at each step, a drag of the part
    /// itself does not.</summary>
    private void WMovePart(float metres, bool tick)
    {
        if (Offers.WHullNow() is not { } hull || _w.G.Design is not { } d || WheelSelected < 0 || WheelSelected >= d.Parts.Count)
        {
            return;
        }

        float half = ShipyardWork.HalfFoot(d.Parts[WheelSelected].Id);
        if (_w.MovePartTo(WheelSelected, Math.Clamp(metres, half, Math.Max(half, hull.Len - half))))
        {
            if (tick)
            {
                DivuvoUiFeedbackOutput.EmitTick(-1);
            }

            // The let-go leaves the gesture's one undo step and counts the edit; while it moves only the estimate follows.
            _v.EstimateAt = Now + EstimateDelay;
        }
    }

    private bool WPressed(ShipyardWheelPointer ptr) => !ptr.Moved || Vector2.Distance(ptr.P, ptr.P0) <= WPress;

    private void WUp(ShipyardWheelPointer ptr, double now)
    {
        _wPtr = null;
        _wWhole = true;
        bool tap = WPressed(ptr);
        // A press that wandered (within the press distance) acts where it went down.
        Vector2 at = ptr.Moved ? ptr.P0 : ptr.P;
        switch (ptr.Role)
        {
            case "help" when tap:
                Help.WHelpShut();
                break;
            case "name" when tap:
                NameCard.WNameOpen(false);
                break;
            case "set" when Settings.Drawer.Held:
                if (Settings.Drawer.LetGo())
                {
                    Cue(DivuvoUiCue.PanelClose);
                }

                break;
            case "set" when tap:
                Settings.WSettingsTap(at);
                break;
            case "settings" when tap:
                Settings.WDrawerOpen();
                Cue(DivuvoUiCue.Tap);
                break;
            case "right" when WheelStep == 2 && WheelSelected >= 0:
                if (!ptr.Moved && WSelSizes() is { Count: > 0 } sizes)
                {
                    ShipyardWheelSize size = sizes[Math.Clamp(WSizeK, 0, sizes.Count - 1)];
                    if (size.Discrete)
                    {
                        int present = size.IndexOf(WSizeValue(size));
                        int mark = ShipyardWheelTurn.DialTap(_sheet.Polar(ShipyardWheel.RW, at).Angle, size.Deg, present);
                        if (mark >= 0 && mark < size.Count && mark != present)
                        {
                            PartSizes.WSetSize(size, size.At(mark));
                        }
                    }
                }

                WPushIfChanged(ptr.Before);
                break;
            case "right":
                if (Offers.WHullNow() is { } hull && Offers.WModelNow(hull) is { } m && m.Kind == ptr.Model)
                {
                    float from = WPosOf(m.Kind, m.Cur);
                    int target = ShipyardWheelTurn.Settle(from, ptr.Moved, ptr.VA, (float)(now - ptr.LastT), _sheet.Polar(ShipyardWheel.RW, at).Angle, m.N);
                    m.Apply(target);
                    WPushIfChanged(ptr.Before);
                    WEase(m.Kind, from, target);
                }
                else
                {
                    WPushIfChanged(ptr.Before);
                }

                break;
            case "left" or "inner" or "drag":
                WPushIfChanged(ptr.Before);
                break;
            case "handle":
                PartSizes.WHandleK = -1;
                PartSizes.WHandleText = null;
                _wWhole = true;
                WPushIfChanged(ptr.Before);
                break;
            case "rhub" when tap:
                WHub();
                break;
            case "undo" when tap:
                WUndo();
                break;
            case "ship" when tap && !(ptr.Hand && ptr.Moved):
                WShipTap(at);
                break;
            case "size" when tap:
                WSizeK = ptr.K;
                Cue(DivuvoUiCue.Tap);
                break;
            case "close" when tap:
                Cue(DivuvoUiCue.Back);
                _v.Close();
                break;
            case "paintopt" when tap:
                WPaintOpt = ptr.K;
                Cue(DivuvoUiCue.Tap);
                break;
            case "endopt" when tap:
                WOpt = ptr.K;
                Cue(DivuvoUiCue.Tap);
                break;
            case "trim" when tap:
                WTrimFix();
                break;
            case "step" when tap:
                WGoStep(ptr.K);
                break;
            case "remove" when tap:
                WRemove();
                break;
            case "launch" when tap:
                WLaunch();
                break;
            case "section" when tap && !ptr.Slid:
                WShelf(ptr.K);
                Cue(DivuvoUiCue.Tap);
                break;
        }
    }

    /// <summary>The notches a frame's wheel movement stands for: at least one, a whole number of them, at most a
    /// screenful (a runaway reading does not spin the wheel round and round).</summary>
    internal static int WheelNotches(float wheel) => Math.Clamp((int)MathF.Round(MathF.Abs(wheel), MidpointRounding.AwayFromZero), 1, 12);

    /// <summary>The mouse wheel over a wheel turns it by one entry (one step of a size); one undo step.</summary>
    private void WWheelStep(Vector2 p, int dir)
    {
        if (Offers.WHullNow() is not { } hull)
        {
            return;
        }

        (float ra, float rd) = _sheet.Polar(ShipyardWheel.RW, p);
        (float la, float ld) = _sheet.Polar(ShipyardWheel.LW, p);
        ShipyardGrid before = _w.Snapshot();
        if (rd <= ShipyardWheel.RW.R1 + 20 && ra >= 80 && ra <= 190)
        {
            if (WheelStep == 2 && WheelSelected >= 0)
            {
                if (WSelSizes() is { Count: > 0 } sizes)
                {
                    ShipyardWheelSize size = sizes[Math.Clamp(WSizeK, 0, sizes.Count - 1)];
                    float v = WSizeValue(size);
                    PartSizes.WSetSize(size, size.Values is not null ? size.At(Math.Clamp(size.IndexOf(v) + dir, 0, size.Count - 1)) : size.Snap(v + dir * size.Step));
                }
            }
            else
            {
                // The entries are a list ("1 of 7"): a notch down goes on to the next one, as a list scrolls. A notch
                // while the last one's turn still eases counts from the entry that turn is going to, so quick notches
                // each move one entry instead of landing on the one the wheel was passing.
                ShipyardWheelModel m = Offers.WModelNow(hull);
                float from = WPosOf(m.Kind, m.Cur);
                int at = WEaseKind == m.Kind ? (int)MathF.Round(WEaseTo, MidpointRounding.ToEven) : ShipyardWheelTurn.Nearest(from, m.N);
                int target = Math.Clamp(at - dir, 0, m.N - 1);
                if (WheelStep == 2 && _w.PartGhost is null)
                {
                    WWakeHand();
                }

                _wPos[m.Kind] = target;
                m.Apply(target);
                WEase(m.Kind, from, target);
                DivuvoUiFeedbackOutput.EmitTick(1);
            }
        }
        else if (WheelStep <= 2 && ld <= ShipyardWheel.LW.R1 + 20 && la >= -10 && la <= 100)
        {
            if (WheelStep == 1)
            {
                if (ld < ShipyardWheelSheet.LSplit)
                {
                    WSetHeight(Math.Clamp(hull.H + dir, 0, ShipyardDrawn.Heights.Length - 1));
                }
                else
                {
                    WSetLength(hull.Len + dir);
                }
            }
            else if (ld < ShipyardWheelSheet.LSplit)
            {
                // The floor marks: the waiting or selected part goes up to the next roof or down toward the deck.
                if (WheelSelected < 0 && _w.PartGhost is null)
                {
                    WWakeHand();
                }

                PartSizes.WFloorStep(dir);
            }
            else if (WheelSelected >= 0)
            {
                WMovePart(_w.PartMetres(WheelSelected) + dir * 0.5f, tick: true);
            }
            else
            {
                if (_w.PartGhost is null)
                {
                    WWakeHand();
                }

                WMoveHand(WheelWhere + dir * 0.5f);
            }
        }
        else
        {
            return;
        }

        WPushIfChanged(before);
        _wWhole = true;
    }

    /// <summary>The sizes of the selected part (none for a picture part or nothing selected).</summary>
    internal List<ShipyardWheelSize> WSelSizes()
    {
        Offers.WSelPart(WheelSelected, out List<ShipyardWheelSize> sizes, out _);
        return sizes;
    }

    internal float WSizeValue(ShipyardWheelSize size)
    {
        if (_w.G.Design is not { } d || WheelSelected < 0 || WheelSelected >= d.Parts.Count)
        {
            return 0;
        }

        return size.Key == "mat" ? ShipyardWheelTables.PartMat(d.Parts[WheelSelected])
            : Offers.WSelPart(WheelSelected, out _, out _) is { } p ? ShipyardWheelTables.SizeOf(p, size.Key) : 0;
    }
}
