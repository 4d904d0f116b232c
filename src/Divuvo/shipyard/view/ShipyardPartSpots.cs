using System.Numerics;
using Divuvo.Audio;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View;

// Free spots for a part: in the Parts step the board marks with "+" a few places on the deck and on flat roofs where
// a part of the tray would stand, and a tap on a tray tile (instead of a drag) puts the part on the spot nearest the
// middle of the view.
//
// The spots are a part of the shipyard screen: they own the found spots and the cache of their search, and ask the
// screen for the step, the board's camera and what a placed part does to the board.
internal sealed class ShipyardPartSpots
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;
    public const int MaxSpots = 6;

    private readonly List<ShipyardPartSpot> _spots = [];
    private int _spotsRevision = -1;
    private string? _spotsTab;
    private int _spotSearches;

    internal ShipyardPartSpots(DivuvoShipyardView view, ShipyardWork work)
    {
        _v = view;
        _w = work;
    }

    internal IReadOnlyList<ShipyardPartSpot> Spots => _spots;

    /// <summary>Full searches run so far (a current cache answers at once).</summary>
    internal int SpotSearches => _spotSearches;

    /// <summary>The spots are drawn: the Parts step of a design ship, no part in hand and no card open.</summary>
    internal bool SpotsShown => _v.Chrome.CurrentStep == YardStep.Parts && _w.DesignLive && _w.PartGhost is null && !_v.Cards.ModalOpen
        && _v.Tools.Gesture is not { Kind: ShipyardGestureKind.PartDrag };

    /// <summary>The narrowest part of a tray tab by its foot (of the whole tray when no tab is given): the probe the
    /// spots are looked for with.</summary>
    public static string? NarrowestOfTray(string? tab = null)
    {
        string? best = null;
        float bestW = float.PositiveInfinity;
        foreach (string id in ShipyardChrome.TrayIds)
        {
            if (ShipyardArt.Sprite(id) is not { Def: { } def } s || s.Ppc <= 0 || (tab is not null && ShipyardChrome.TabOfPart(id) != tab))
            {
                continue;
            }

            float w = (def.footR - def.footL) / s.Ppc;
            if (w > 0 && w < bestW)
            {
                bestW = w;
                best = id;
            }
        }

        return best;
    }

    /// <summary>Brings the spots up to date: only after an edit (a new revision) is the search run again.</summary>
    internal void ComputeSpots()
    {
        string? tab = _v.Chrome.PartTab;
        if (_spotsRevision == _w.Revision && _spotsTab == tab)
        {
            return;
        }

        _spotsRevision = _w.Revision;
        _spotsTab = tab;
        _spots.Clear();
        if (!_w.DesignLive || _w.Layout() is not { Hull: not null } layout || tab is null || NarrowestOfTray(ShipyardArt.Tabs.Count > 1 ? tab : null) is not { } probe)
        {
            return;
        }

        _spotSearches++;
        _spots.AddRange(FindSpots(layout, probe));
    }

    /// <summary>Where a part of the probe's foot could stand on a laid-out design: the free stretches of the deck
    /// (from 2 in at the stern to 2 in at the bow) and of each flat roof, between the feet standing on the same level,
    /// spread one to three to a stretch; nearest the hull's middle first, only where the probe would land on that
    /// level, none closer to another than the probe's foot across and 1.5 up, at most six.</summary>
    public static List<ShipyardPartSpot> FindSpots(ShipyardLayout layout, string probe)
    {
        var spots = new List<ShipyardPartSpot>();
        if (layout.Hull is not { } hull || ShipyardArt.Sprite(probe) is not { Def: { } def } s || s.Ppc <= 0)
        {
            return spots;
        }

        float ppc = s.Ppc;
        float footW = Math.Max(2, (def.footR - def.footL) / ppc);
        float footC = (def.footL + def.footR) / 2 / ppc;
        float footY = (def.foot > 0 ? def.foot : s.H) / ppc;
        if (def.footR <= def.footL)
        {
            return spots;
        }

        var feet = new List<(float Level, float Left, float Right)>();
        foreach (ShipyardItem item in layout.Items)
        {
            if (item.Part >= 0 && item.Sprite is { } ps)
            {
                float pp = ps.Ppc > 0 ? ps.Ppc : 16;
                float foot = ps.Def is { foot: > 0 } pd ? pd.foot : ps.H;
                feet.Add((item.Y + foot / pp, item.Foot.Left, item.Foot.Right));
            }
        }

        var candidates = new List<(float X, float Y, bool Deck)>();
        Free(float.NaN, hull.X + 2, hull.X + hull.W - 2, true);
        foreach ((float y, float from, float to, _) in layout.Roofs)
        {
            Free(y, from, to, false);
        }

        float mid = hull.X + hull.W / 2;
        candidates.Sort((a, b) => MathF.Abs(a.X - mid).CompareTo(MathF.Abs(b.X - mid)));
        foreach ((float x, float y, bool deck) in candidates)
        {
            if (float.IsNaN(y))
            {
                continue;
            }

            double col = Math.Round((x - footC) / 2, MidpointRounding.ToEven);
            int column = double.IsFinite(col) ? (int)Math.Clamp(col, int.MinValue, int.MaxValue) : int.MinValue;
            if (ShipyardDesigns.Drop(layout, probe, column, false, 0, -1) is not { Supported: true } landing)
            {
                continue;
            }

            // On a roof the part stands on that roof's floor, when its whole foot has the roof under it.
            int floor = -1;
            if (!deck)
            {
                int k = landing.Floors.FindIndex(f => MathF.Abs(f - y) < 0.01f);
                if (k < 1 || ShipyardDesigns.Drop(layout, probe, column, false, 0, k) is not { Supported: true } onRoof)
                {
                    continue;
                }

                landing = onRoof;
                floor = k;
            }

            float level = landing.Y + footY;
            if (MathF.Abs(level - y) > 1.2f || spots.Exists(p => MathF.Abs(p.X - x) < footW && MathF.Abs(p.Y - level) < 1.5f))
            {
                continue;
            }

            spots.Add(new ShipyardPartSpot(x, level, floor));
            if (spots.Count == MaxSpots)
            {
                break;
            }
        }

        return spots;

        void Free(float y, float a, float b, bool onDeck)
        {
            var blocked = new List<(float L, float R)>();
            foreach ((float fy, float left, float right) in feet)
            {
                if (right <= a || left >= b)
                {
                    continue;
                }

                float h = onDeck ? layout.DeckAt((left + right) / 2) : y;
                if (float.IsNaN(h) || MathF.Abs(fy - h) > 1)
                {
                    continue;
                }

                blocked.Add((left - 0.5f, right + 0.5f));
            }

            blocked.Sort((p, q) => p.L.CompareTo(q.L));
            float cursor = a;
            foreach ((float l, float r) in blocked)
            {
                if (l - cursor >= footW)
                {
                    Spread(cursor, l);
                }

                cursor = Math.Max(cursor, r);
            }

            if (b - cursor >= footW)
            {
                Spread(cursor, b);
            }

            void Spread(float from, float to)
            {
                int k = Math.Clamp((int)MathF.Floor((to - from) / Math.Max(2.2f * footW, 16)), 1, 3);
                for (int i = 0; i < k; i++)
                {
                    float x = from + (to - from) * (i + 0.5f) / k;
                    candidates.Add((x, onDeck ? layout.DeckAt(x) : y, onDeck));
                }
            }
        }
    }

    /// <summary>A spot's mark on the board canvas: 36 units above the point the part's foot would stand on.</summary>
    internal static Vector2 SpotOnCanvas(ShipyardCam cam, ShipyardPartSpot spot) => new(cam.SX(spot.X * 0.5f), cam.SY(spot.Y * 0.5f) + 36);

    internal Vector2 SpotOnCanvas(ShipyardPartSpot spot) => SpotOnCanvas(_v.Board.Cam, spot);

    private static readonly Rgba32 SpotRing = new(60, 207, 122, 255);
    private static readonly Rgba32 SpotFill = new(12, 52, 34, 235);

    /// <summary>The "+" marks of the free spots, while they are shown.</summary>
    internal void DrawSpots(ShipyardShapes sh)
    {
        if (!SpotsShown)
        {
            return;
        }

        ComputeSpots();
        foreach (ShipyardPartSpot spot in _spots)
        {
            Vector2 c = SpotOnCanvas(spot);
            sh.Disc(c, 33, SpotRing, 28, 0, MathF.Tau);
            sh.Disc(c, 27, SpotFill, 28, 0, MathF.Tau);
            sh.Line(c - new Vector2(14, 0), c + new Vector2(14, 0), 6.6f, new Rgba32(255, 255, 255, 255));
            sh.Line(c - new Vector2(0, 14), c + new Vector2(0, 14), 6.6f, new Rgba32(255, 255, 255, 255));
        }
    }

    /// <summary>A tapped tray tile: the part goes on the free spot nearest the view's middle where it lands on the
    /// spot's level; with none, where it lands at the middle; with no room at all it goes back with a toast.</summary>
    internal bool PutAtSpot(string id)
    {
        if (_w.PartGhost is not { } ghost || ShipyardArt.Sprite(id) is not { } s || _w.Layout() is null)
        {
            _w.PartGhost = null;
            _v.Chrome.SyncBars();
            return false;
        }

        float ppc = s.Ppc > 0 ? s.Ppc : 16;
        float foot = ((s.Def?.footL ?? 0) + (s.Def?.footR ?? s.W)) / 2 / ppc;
        float footY = (s.Def is { foot: > 0 } d ? d.foot : s.H) / ppc;
        float mid = (float)_v.Board.ViewCentreColumn() * 2;
        ComputeSpots();
        var order = new List<ShipyardPartSpot>(_spots);
        order.Sort((a, b) => MathF.Abs(a.X - mid).CompareTo(MathF.Abs(b.X - mid)));
        foreach (ShipyardPartSpot spot in order)
        {
            ghost.Floor = spot.Floor;
            _w.MovePartGhost(Column(spot.X));
            if (ghost.Landing is { } landing && MathF.Abs(landing.Y + footY - spot.Y) <= 1.2f)
            {
                return PlaceAtSpot();
            }
        }

        ghost.Floor = -1;
        _w.MovePartGhost(Column(mid));
        if (ghost.Landing is not null)
        {
            return PlaceAtSpot();
        }

        _w.PartGhost = null;
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
        _v.Chrome.Toast(T("shipyard_toast_no_room"), 2.6f);
        _v.Chrome.SyncBars();
        return false;

        int Column(float x) => (int)Math.Round((x - foot) * 0.5, MidpointRounding.ToEven);
    }

    private bool PlaceAtSpot()
    {
        if (!_w.PlacePartGhost())
        {
            return false;
        }

        _v.SelectPlaced();
        return true;
    }
}
