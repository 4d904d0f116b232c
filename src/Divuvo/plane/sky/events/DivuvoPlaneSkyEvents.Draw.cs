using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Stage = Divuvo.Plane.Sky.Events.DivuvoPlaneSkyEventMachine.Strike;
using BallStage = Divuvo.Plane.Sky.Events.DivuvoPlaneSkyEventMachine.Ball;

namespace Divuvo.Plane.Sky.Events;

// The passengers under the ball, and the picture: the soot on the skin, the corona at the nose, the ball and the light
// it throws on the cabin's windows, drawn through the helicopter view by its drawing's soot and glow passes.
internal sealed partial class DivuvoPlaneSkyEvents
{
    /// <summary>A window's passenger ducks while the ball, coming down the cabin from the nose, is from this far
    /// ahead of their window until it is this far past it, in columns of the plane's picture grid (0.7 m on the
    /// airliner).</summary>
    public const float DuckAhead = 2.6f, DuckPast = 1.2f;

    /// <summary>The ball must be at least this big for the passengers to duck under it.</summary>
    public const float DuckSize = 0.2f;

    /// <summary>A window glows out to this distance from the ball, in columns of the picture grid.</summary>
    public const float WindowGlowReach = 3.4f;

    private const int LayerQuads = 560;

    /// <summary>The most windows the ball lit at once, and the most passengers ducked at once, since the game began.</summary>
    public int LitWindowsPeak { get; private set; }

    public int DuckedPeak { get; private set; }

    /// <summary>The most channel quads one frame drew since the game began.</summary>
    public int ChannelQuadsPeak { get; private set; }

    /// <summary>The most quads the corona drew in one frame since the game began.</summary>
    public int CoronaQuadsPeak { get; private set; }

    private bool BallLights => _machine.BallStage is BallStage.Entry or BallStage.Pass or BallStage.Ending && _machine.BallSize > 0.01f;

    private void DuckNone()
    {
        if (_ducks > 0)
        {
            _dolls()?.CabinDuckNone();
            _ducks = 0;
        }
    }

    /// <summary>The windows the ball lights and the passengers at them who duck, asked anew each frame. Window and
    /// ball are both placed by their column on the plane's picture grid, which moves with the body: the passengers'
    /// own points are still where the last frame put them (the crowd steps after the sky), and at the plane's speed
    /// that was metres back along the cabin.</summary>
    private void Cabin(float dt)
    {
        _litPeak = 0;
        if (_dolls() is not { } dolls)
        {
            _ducks = 0;
            return;
        }

        dolls.CabinDuckNone();
        _ducks = 0;
        BallStage stage = _machine.BallStage;
        if (stage == BallStage.None && !_panes.AnyLit && _burstFlash <= 0f)
        {
            return;
        }

        // The windows' afterglow dies faster by day than in the dark.
        float decay = MathF.Exp(-dt / (0.55f - (0.25f * Math.Clamp(_night, 0f, 1f))));
        int windows = 0;
        for (int i = 0; i < dolls.Count; i++)
        {
            windows = Math.Max(windows, dolls.DollAt(i).Window + 1);
        }

        IReadOnlyList<int> cockpit = CockpitPanes?.Invoke() ?? [];
        int panes = Math.Min(2, cockpit.Count);
        _panes.Fit(windows, panes);
        bool lights = BallLights, flash = _burstFlash > 0f;
        bool ducking = stage is BallStage.Entry or BallStage.Pass or BallStage.Ending && _machine.BallSize > DuckSize;
        float ball = BallColumn(), size = Math.Clamp(_machine.BallSize, 0f, 1f);
        for (int w = 0; w < windows; w++)
        {
            int i = dolls.CabinWindowDoll(w);
            float pane = i >= 0 ? SeatColumn(dolls, i) : float.NaN;
            float g = lights && float.IsFinite(pane) ? WindowGlow(pane, ball, size) : 0f;
            _panes.Light(w, pane, g, !flash && stage != BallStage.None, _machine.Clock, decay, _burstFlash);
            _litPeak += g > DivuvoPlaneBallPanes.LitAbove ? 1 : 0;
            if (!float.IsFinite(pane))
            {
                continue;
            }

            if (ducking && DucksAt(pane, ball))
            {
                dolls.CabinDuck(i);
                _panes.Ducks(w, _machine.Clock);
                _ducks++;
            }

            if (dolls.CabinBraceOf(i) > 0.5f)
            {
                _panes.Bent(w);
            }
        }

        // The cockpit's panes: the ball lights them from closer by (it fills their glass), and the crew there duck as
        // it comes through the glass and until it is two and a half columns down the cabin.
        for (int k = 0; k < panes; k++)
        {
            int w = windows + k;
            _cockpitCells[k] = CellOf(cockpit[k]);
            float pane = _cockpitCells[k].X;
            float g = lights && float.IsFinite(pane) ? WindowGlow(pane, ball, size, CockpitGlowReach) : 0f;
            _panes.Light(w, pane, g, !flash && stage != BallStage.None, _machine.Clock, decay, _burstFlash);
            int i = dolls.CabinWindowDoll(w);
            if (i < 0 || !float.IsFinite(pane))
            {
                continue;
            }

            if (stage == BallStage.Entry || (stage is BallStage.Pass or BallStage.Ending && ball > pane - CockpitDuckPast))
            {
                dolls.CabinDuck(i);
                _panes.Ducks(w, _machine.Clock);
                _ducks++;
            }

            if (dolls.CabinBraceOf(i) > 0.5f)
            {
                _panes.Bent(w);
            }
        }

        LitWindowsPeak = Math.Max(LitWindowsPeak, _litPeak);
        DuckedPeak = Math.Max(DuckedPeak, _ducks);
        if (stage == BallStage.After && !_panes.Told && windows > 0)
        {
            _panes.Told = true;
            Log.Info("DIVUVO_MVP_PLANE_SKY_BALL windows " + _panes.Report() + " why=" + _ballWhy);
        }
    }

    /// <summary>How the last ball went down the cabin's row of windows (see <see cref="DivuvoPlaneBallPanes.Report"/>).</summary>
    public string BallReport => _panes.Report();

    /// <summary>Where the ball is on the body as drawn this frame, and the way the fuselage points.</summary>
    internal Vector2 BallNow => BallAt();

    internal Vector2 Axis => _axis;

    /// <summary>The cabin's windows under the ball this frame.</summary>
    internal DivuvoPlaneBallPanes Panes => _panes;

    /// <summary>The passenger at a window in column <paramref name="pane"/> ducks with the ball in column
    /// <paramref name="ball"/>: from <see cref="DuckAhead"/> columns toward the nose (the way it comes) until
    /// <see cref="DuckPast"/> columns past.</summary>
    internal static bool DucksAt(float pane, float ball) => ball >= pane - DuckPast && ball <= pane + DuckAhead;

    /// <summary>How brightly the ball, <paramref name="size"/> big, lights a window: full when level with it, gone at
    /// <see cref="WindowGlowReach"/> columns.</summary>
    internal static float WindowGlow(float pane, float ball, float size, float reach = WindowGlowReach) =>
        Math.Clamp(size, 0f, 1f) * MathF.Pow(Math.Clamp(1f - (MathF.Abs(ball - pane) / reach), 0f, 1f), 1.3f);

    /// <summary>A cockpit pane's glow reach and how far it sits in the ball (columns), and how far down the cabin the
    /// ball goes before the cockpit's crew sit up again.</summary>
    public const float CockpitGlowReach = 1.8f, CockpitInPane = 0.9f, CockpitDuckPast = 2.5f;

    /// <summary>The cockpit panes' glass points (the cabin's; none for a plane without one).</summary>
    public Func<IReadOnlyList<int>>? CockpitPanes { get; set; }

    private readonly Vector2[] _cockpitCells = new Vector2[2];

    /// <summary>The column of the picture grid a seated passenger sits in (their window's), from the cabin floor's
    /// cell under them; NaN off the cabin's floor.</summary>
    private static float SeatColumn(DivuvoCrewDollWorld dolls, int index)
    {
        ref readonly DivuvoCrewDollWorld.Doll d = ref dolls.DollAt(index);
        DivuvoCrewDollDeck deck = dolls.Deck;
        if (!deck.IsCabin || (uint)d.Lane >= (uint)deck.LaneCount || !float.IsFinite(d.S))
        {
            return float.NaN;
        }

        DivuvoCrewDollLane lane = deck.LaneAt(d.Lane);
        float s = Math.Clamp(d.S, 0f, lane.Count - 1);
        int k = Math.Min((int)s, lane.Count - 1), next = Math.Min(k + 1, lane.Count - 1);
        float f = s - k;
        return 0.5f + deck.ColumnOf(lane.First + k) + ((deck.ColumnOf(lane.First + next) - deck.ColumnOf(lane.First + k)) * f);
    }

    /// <summary>The frame whose body the passes draw on: the last one that laid the plane's shape (flying or
    /// paused); -1 none yet.</summary>
    private int _drawFrame = -1;

    /// <summary>This frame laid the body as it is drawn: the helicopter view's drawing may draw the sky events on it.</summary>
    private void Draw() => _drawFrame = _frame;

    /// <summary>The lines and bands of the glow pass waiting for the view, kept in the order they were laid; a round
    /// glow puts them on the view first, so the lights stack in the order the layers drew them.</summary>
    private readonly PlaneQuadList _glowLines = new(LayerQuads);

    private DivuvoHelicopterView? _glowView;
    private int _sootQuads, _glowQuads;

    /// <summary>Quads the two passes put on the view last frame.</summary>
    public int Quads => _sootQuads + _glowQuads;

    /// <summary>Something of the sky events shows on the body this frame.</summary>
    private bool Shows => _drawFrame == _frame && _mode.Game && (_machine.Live || GlintAge >= 0f || StarAge >= 0f || CrescentAge >= 0f
        || HornsShown > 0.01f || Tufts > 0.01f || _machine.Web > 0.01f || _burstFlash > 0f || _restrikeFlash > 0f || _marks.Any || _panes.AnyLit);

    /// <summary>The soot pass: where the channel burnt the skin, a brown halo under a dark core, drawn under every
    /// glow in the view's main layer.</summary>
    public void DrawSkyEventSoot(DivuvoHelicopterView view)
    {
        SootDrawn = 0;
        int before = view.Main.Used;
        if (Shows)
        {
            SootMarks(view);
        }

        _sootQuads = view.Main.Used - before;
    }

    /// <summary>The glow pass: the corona, glint, flashes, web, star, ball, windows and crescents, in that order, in
    /// the view's glow layer.</summary>
    public void DrawSkyEventGlow(DivuvoHelicopterView view)
    {
        WebQuadsLast = 0;
        int before = view.Glow.Used;
        if (Shows)
        {
            _glowView = view;
            _glowLines.Begin();
            Glows(_glowLines, DivuvoPlanePropLook.Dot);
            PutGlowLines();
            _glowView = null;
        }

        _glowQuads = view.Glow.Used - before;
    }

    private void Glows(PlaneQuadList q, Vector4 dot)
    {
        if (HornsShown > 0.01f || Tufts > 0.01f)
        {
            DrawCorona(q, dot);
        }

        if (GlintAge >= 0f)
        {
            GlintQuadsLast = DrawGlint(q, dot);
        }

        if (_machine.Web > 0.01f)
        {
            WebQuadsLast = Web(q, dot, _machine.Web);
        }

        DwellFlashes(q, dot);

        if (StarAge >= 0f)
        {
            DrawStar(q, dot);
        }

        if ((_machine.BallStage is not (BallStage.None or BallStage.After) && _machine.BallSize > 0.01f) || _burstFlash > 0f)
        {
            DrawBall(q, dot);
        }

        Windows(q, dot);

        if (CrescentAge >= 0f)
        {
            DrawCrescents(q, dot);
        }
    }

    /// <summary>The waiting lines and bands onto the view: a band shaded from its foot to its tip is a glow quad
    /// whose clear edge adds nothing, any other is a glow line along the middle of its ends.</summary>
    private void PutGlowLines()
    {
        if (_glowView is not { } view)
        {
            return;
        }

        foreach (ref readonly PlaneQuad p in _glowLines.Quads)
        {
            if (p.TipTint is { } tip)
            {
                view.AddGlowQuad(p.A, p.B, p.C, p.D, p.Tint, p.Cover * p.Tint.A / 255f, tip, p.Cover * tip.A / 255f);
            }
            else
            {
                view.AddGlowLine((p.A + p.B) / 2f, (p.C + p.D) / 2f, Vector2.Distance(p.A, p.B), p.Tint, p.Cover);
            }
        }

        _glowLines.Begin();
    }

    /// <summary>Where the web's sparks start on a pane and which way they first run (pane widths and heights).</summary>
    private static readonly (float U, float V, float Dx, float Dy)[] s_webSeeds =
        [(0.04f, 0.1f, 0.8f, 0.6f), (0.96f, 0.1f, -0.8f, 0.6f), (0.5f, 0.02f, 0.15f, 1f), (0.96f, 0.88f, -0.9f, -0.45f)];

    /// <summary>Quads the web drew in its last frame.</summary>
    public int WebQuadsLast { get; private set; }

    /// <summary>The panes of the cockpit glass the web spreads over on the plane flown (none without a laid grid).</summary>
    public int CanopyPanes => _gridOk && _planeFrame is { } frame ? Math.Min(frame.Canopy.Length, 3) : 0;

    /// <summary>The web of sparks on the cockpit glass at its strength: on each of the plane's first three canopy
    /// panes (cells of its picture), from seeds on the pane three crooked steps, a violet glow under a bright core, one
    /// short branch off the second step; brighter at night. A step onto a cell off the body ends its walk. Answers the
    /// quads laid.</summary>
    private int Web(PlaneQuadList q, Vector4 dot, float web)
    {
        int start = q.Count;
        if (!_gridOk || _planeFrame is not { } frame)
        {
            return 0;
        }

        ReadOnlySpan<Vector2> drawn = _drawn.AsSpan(0, _points);
        float w = Math.Clamp(1.25f * web, 0f, 1f);
        for (int b = 0; b < frame.Canopy.Length && b < 3; b++)
        {
            (float x0, float x1, float y0, float y1) = frame.Canopy[b];
            float W = x1 - x0, H = y1 - y0;
            float g = w * 0.34f * MathF.Min(W, 2f * H), step = g / 3f;
            for (int j = 0; j < s_webSeeds.Length && g >= 0.03f; j++)
            {
                (float u, float v, float dx, float dy) = s_webSeeds[j];
                uint seed = (uint)(71 + (11 * b) + j) * 7919u, walk = 562260u + (87109u * (uint)b);
                float e = Math.Clamp((0.85f + (0.3f * _night)) * web * (0.55f + (0.45f * Hash(seed + 3u))), 0f, 1f);
                if (e <= 0.03f)
                {
                    continue;
                }

                Vector2 dir = Vector2.Normalize(new Vector2(W * dx, H * dy));
                Vector2 cell = new(x0 + (W * u), y0 + (H * v));
                if (!_grid.At(drawn, cell, out Vector2 at))
                {
                    continue;
                }

                for (int k = 0; k < 3 && q.Count < q.Capacity - 3; k++)
                {
                    dir = Rotate(dir, 70f * (Hash(walk + (7919u * (uint)j) + (uint)k) - 0.5f));
                    cell += dir * step;
                    if (!_grid.At(drawn, cell, out Vector2 next))
                    {
                        break;
                    }

                    SevGlowLine(q, dot, at, next, 0.13f, SevViolet, 0.55f * e, 0.08f);
                    SevGlowLine(q, dot, at, next, 0.045f, SevCore, e, 0.6f);
                    if (k == 1 && _grid.At(drawn, cell + (Rotate(dir, Hash(seed + 33u) > 0.5f ? 55f : -55f) * 0.3f * g), out Vector2 tip))
                    {
                        SevGlowLine(q, dot, next, tip, 0.035f, SevCore, 0.8f * e, 0.5f);
                    }

                    at = next;
                }
            }
        }

        return q.Count - start;
    }

    /// <summary>Soot where the channel burnt the skin: two dots on each mark, the wide brown halo and then the dark
    /// core, at the mark's strength.</summary>
    private void SootMarks(DivuvoHelicopterView view)
    {
        foreach (DivuvoPlaneSkyMarks.Soot mark in _marks.SootMarks)
        {
            float a = DivuvoPlaneSkyMarks.SootAlpha(mark.Age);
            if (a <= 0.004f || !MarkAt(mark.Cell, mark.Vertex, out Vector2 at))
            {
                continue;
            }

            float size = Share * mark.Size;
            view.AddDot(at, new Vector2(1.9f * size), new Color32(58, 44, 34, (byte)(70f * a)));
            view.AddDot(at, new Vector2(size), new Color32(26, 22, 22, (byte)(215f * a)));
            SootDrawn++;
        }
    }

    /// <summary>Soot marks drawn on the body last frame.</summary>
    public int SootDrawn { get; private set; }

    /// <summary>The flash of each dwell of the channel on the skin: a deep-blue underlay by day, a blue halo and a
    /// white core, all shrinking and dimming over the flash's life.</summary>
    private void DwellFlashes(PlaneQuadList q, Vector4 dot)
    {
        float day = 1f - _night;
        foreach (DivuvoPlaneSkyMarks.Flash f in _marks.Flashes)
        {
            if (!DivuvoPlaneSkyMarks.Live(f) || !MarkAt(f.Cell, f.Vertex, out Vector2 at))
            {
                continue;
            }

            float d = f.Age / f.Life;
            if (day > 0.05f)
            {
                SkyGlow(q, dot, at, (1f - (0.3f * d)) * f.Size * 2.1f, 46, 104, 255, 1f - d, 0.5f * day);
            }

            SkyGlow(q, dot, at, (1f - (0.35f * d)) * f.Size * 3.2f, 112, 150, 255, 0.8f * (1f - d), 0.2f);
            SkyGlow(q, dot, at, (1.1f - (0.6f * d)) * f.Size, 246, 250, 255, 1f - (d * d), 0.85f);
        }
    }

    /// <summary>Glows the press's glint drew in its last frame.</summary>
    public int GlintQuadsLast { get; private set; }

    /// <summary>The press's glint: three trailing sparks and a head running from the pressed point to the nose over
    /// the glint's travel, then dimming out; deep blue by day, paler blue at night, flickering thirty times a second.
    /// Answers the glows laid.</summary>
    private int DrawGlint(PlaneQuadList q, Vector4 dot)
    {
        Vector2 nose = CellOf(_noseVertex);
        if (!_gridOk || !float.IsFinite(GlintFrom.X) || !float.IsFinite(nose.X))
        {
            return 0;
        }

        float night = _night, day = 1f - night;
        byte r = (byte)(46f + ((112f - 46f) * night)), g = (byte)(104f + ((150f - 104f) * night));
        float cover = 0.34f + (0.26f * day);
        float h = Divuvo.Presentation.DivuvoCloudFlight.Hash01(720636u, (uint)(_machine.Clock * 30f));
        float travel = Math.Clamp(GlintAge / GlintTravel, 0f, 1f), fading = 1f - Math.Clamp((GlintAge - GlintTravel) / (GlintLife - GlintTravel), 0f, 1f);
        int laid = 0;
        for (int n = 3; n >= 0; n--)
        {
            float s = Math.Clamp(travel - (0.09f * n), 0f, 1f);
            s = s * s * (3f - (2f * s));
            float bright = (0.82f + (0.18f * h)) * (n > 0 ? 0.55f / n : 1f) * fading;
            if (bright <= 0.02f || !_grid.At(_drawn.AsSpan(0, _points), Vector2.Lerp(GlintFrom, nose, s), out Vector2 at))
            {
                continue;
            }

            float halo = (1f + (0.2f * night)) * (n > 0 ? 2f + (0.4f * day) : 3.8f + (0.8f * day));
            float b = (0.8f + (0.2f * night)) * bright;
            SkyGlow(q, dot, at, halo, r, g, 255, b, cover);
            SkyGlow(q, dot, at, n > 0 ? 0.55f : 1.1f, 246, 250, 255, bright, 0.95f);
            laid += 2;
        }

        return laid;
    }

    /// <summary>A round glow <paramref name="size"/> across (at the airliner's size), its colour at
    /// <paramref name="bright"/>, covering what lies behind by <paramref name="cover"/> of that.</summary>
    private void SkyGlow(PlaneQuadList q, Vector4 dot, Vector2 at, float size, byte r, byte g, byte b, float bright, float cover)
    {
        // The colour dims with the brightness and so does its cover: a faint glow adds little light and hides less.
        float k = Math.Clamp(bright, 0f, 1f);
        PutGlowLines();
        _glowView?.AddGlow(at, new Vector2(Share * size), new Color32((byte)(r * k), (byte)(g * k), (byte)(b * k), 255), k * cover);
    }

    /// <summary>The cabin's windows near the ball glow with it, keep an afterglow once it has passed and flash white
    /// with its burst: a glow on each lit window, on the body as drawn now.</summary>
    private void Windows(PlaneQuadList q, Vector4 dot)
    {
        if (!(BallLights || _burstFlash > 0f || _panes.AnyLit) || !_gridOk || float.IsNaN(_windowRow))
        {
            return;
        }

        ReadOnlySpan<Vector2> drawn = _drawn.AsSpan(0, _points);
        for (int w = 0; w < _panes.Count; w++)
        {
            float g = _panes.LightOf(w);
            Vector2 cell = w < _panes.Windows ? new Vector2(_panes.ColumnOf(w), _windowRow) : _cockpitCells[w - _panes.Windows];
            if (g > 0.02f && _grid.At(drawn, cell, out Vector2 pane))
            {
                PutGlowLines();
                _glowView?.AddGlow(pane, new Vector2(2.6f * Share, 3.2f * Share), Glow(190, 215, 255, g), 0f);
            }
        }
    }

    /// <summary>Where the main channel came out of the top of the screen and where its foot stood, in the last frame
    /// laid.</summary>
    public Vector2 ChannelTop { get; private set; }

    /// <inheritdoc cref="ChannelTop"/>
    public Vector2 ChannelFoot { get; private set; }

    private static float Hash(float x)
    {
        float s = MathF.Sin(x * 12.9898f) * 43758.547f;
        return s - MathF.Floor(s);
    }

    private static Color32 Glow(byte r, byte g, byte b, float alpha)
    {
        float a = Math.Clamp(alpha, 0f, 1f);
        return new Color32((byte)(r * a), (byte)(g * a), (byte)(b * a), (byte)(255 * a));
    }
}
