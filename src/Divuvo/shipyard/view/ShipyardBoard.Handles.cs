using System.Globalization;
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The two size handles beside a ship on the board: the length one right of its hull, the height one over a kit's
// deck. Dragging one stretches the ship; a bubble under it says the size while it is pulled.
internal sealed partial class ShipyardBoard
{
    /// <summary>How far from a handle's middle a press still takes it, in canvas units.</summary>
    internal const float HandleReach = 84;

    private static readonly Rgba32 HandleHalo = new(6, 20, 32, 217), HandleFace = new(242, 247, 250, 255), HandleArrow = new(15, 34, 51, 255);
    private static readonly Rgba32 HandleLit = new(0, 219, 240, 255);

    private RectTransform? _hlbl;
    private TextLabel? _hlblText;

    /// <summary>For tests: the text the handle bubble shows, none while it is hidden.</summary>
    internal string? HandleLabelShown => _hlbl is { GameObject.ActiveSelf: true } ? _hlblText!.Text : null;

    /// <summary>Where the size handles stand (canvas units), when the ship has them: a ready-made hull has a length
    /// handle only, its height being its style's; a kit its length and its height; a detached kit none.</summary>
    internal bool HandlePos(out Vector2 len, out Vector2 hei)
    {
        len = hei = Vector2.Zero;
        if (_w.Stage != ShipyardStage.Blocks)
        {
            return false;
        }

        if (_w.DesignLive)
        {
            if (_w.DrawnLive || _w.Layout() is not { Hull: { } hull } layout)
            {
                return false;
            }

            float deck = layout.DeckAt(hull.X + hull.W - 2);
            if (float.IsNaN(deck))
            {
                deck = hull.Y;
            }

            len = new Vector2(Cam.SX((hull.X + hull.W) * 0.5f + 0.9f), Cam.SY((deck + 84) * 0.25f));
            hei = new Vector2(float.NaN, float.NaN);
            return true;
        }

        if (_w.G.Kit is not { Detached: false } kit)
        {
            return false;
        }

        int row = ShipyardKitCatalog.Deck(kit, _w.G.Height);
        len = new Vector2(Cam.SX(kit.X0 + kit.Len + 0.9f), Cam.SY(kit.H * 0.5f + row));
        hei = new Vector2(Cam.SX(MathF.Round(kit.Len * 0.3f, MidpointRounding.ToEven) + kit.X0 + 0.5f), Cam.SY(row - 1.4f));
        return true;
    }

    /// <summary>The handle a press at a canvas point takes: the length one wins where both are in reach.</summary>
    internal ShipyardGestureKind HandleAt(Vector2 p)
    {
        if (!HandlePos(out Vector2 len, out Vector2 hei) || _w.Ghost is not null)
        {
            return ShipyardGestureKind.None;
        }

        if (Vector2.Distance(p, len) < HandleReach)
        {
            return ShipyardGestureKind.Length;
        }

        return !float.IsNaN(hei.X) && Vector2.Distance(p, hei) < HandleReach ? ShipyardGestureKind.Height : ShipyardGestureKind.None;
    }

    private void BuildHandleLabel(RectTransform root)
    {
        _hlbl = Node("Handle Label", root);
        // The same glass bubble as the row's label: a line round it, the words 30 in from its sides.
        Stretch(_v.Elements.PlateImage(_hlbl, "Plate", ShipyardChrome.Glass, 30, raycast: false).RectTransform);
        _v.Elements.LineImage(_hlbl, ShipyardChrome.GlassLine, 30);
        _hlblText = _v.Elements.Label(_hlbl, bold: true, 36, ShipyardChrome.Fg, TextAlignment.Center);
        _hlblText.RectTransform.AnchorMin = Vector2.Zero;
        _hlblText.RectTransform.AnchorMax = Vector2.One;
        _hlblText.RectTransform.OffsetMin = new Vector2(30, 12);
        _hlblText.RectTransform.OffsetMax = new Vector2(-30, -12);
        _hlbl.GameObject.SetActive(false);
    }

    /// <summary>The handles, with no ghost on the board; while one is pulled, the bubble under it says the size.</summary>
    private void DrawHandles(ShipyardShapes over)
    {
        bool shown = HandlePos(out Vector2 len, out Vector2 hei) && _w.Ghost is null && _w.PartGhost is null;
        ShipyardGestureKind pulled = _v.Tools.Gesture?.Kind ?? ShipyardGestureKind.None;
        if (shown)
        {
            DrawHandle(over, len, vertical: false, pulled == ShipyardGestureKind.Length);
            if (!float.IsNaN(hei.X))
            {
                DrawHandle(over, hei, vertical: true, pulled == ShipyardGestureKind.Height);
            }
        }

        if (_hlbl is null || _hlblText is null)
        {
            return;
        }

        bool dragging = shown && pulled is ShipyardGestureKind.Length or ShipyardGestureKind.Height;
        _hlbl.GameObject.SetActive(dragging);
        if (!dragging)
        {
            return;
        }

        string text;
        if (pulled == ShipyardGestureKind.Length)
        {
            int metres = _w.G.Kit?.Len ?? 0;
            if (_w.DesignLive && _w.Layout() is { Hull: { } hull })
            {
                int rounded = (int)MathF.Round(hull.W * 0.5f, MidpointRounding.ToEven);
                metres = rounded >= 1 ? rounded : metres;
            }

            text = T("shipyard_length_n").Replace("{0}", metres.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        else
        {
            text = T("shipyard_side_n").Replace("{0}", (_w.G.Kit?.H ?? 0).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        _hlblText.Text = text;
        Vector2 at = pulled == ShipyardGestureKind.Length ? len : hei;
        float w = ShipyardChrome.Measure(_hlblText, text) + 60;
        Place(_hlbl, at.X - w / 2, at.Y + 66, w, 72);
    }

    internal static void DrawHandle(ShipyardShapes sh, Vector2 c, bool vertical, bool active)
    {
        sh.Dot(c, 49.5f, HandleHalo);
        sh.Dot(c, 45, active ? HandleLit : HandleFace);
        Vector2 along = vertical ? new Vector2(0, 24) : new Vector2(24, 0);
        Vector2 back = vertical ? new Vector2(0, 12) : new Vector2(12, 0);
        Vector2 side = vertical ? new Vector2(12, 0) : new Vector2(0, 12);
        sh.Line(c - along, c + along, 6.6f, HandleArrow);
        foreach (int sign in (ReadOnlySpan<int>)[-1, 1])
        {
            Vector2 tip = c + sign * along, inner = c + sign * back;
            sh.Line(tip, inner + side, 6.6f, HandleArrow);
            sh.Line(tip, inner - side, 6.6f, HandleArrow);
        }
    }
}
