using System.Numerics;
using Divuvo.Engine.Graphics;
using Stage = Divuvo.Plane.Sky.Events.DivuvoPlaneSkyEventMachine.Strike;
using BallStage = Divuvo.Plane.Sky.Events.DivuvoPlaneSkyEventMachine.Ball;

namespace Divuvo.Plane.Sky.Events;

// The corona of a coming strike: two crooked horns of light and a tuft at the nose (or the wing tip it will strike),
// small tufts at the fin and the wing tips, and the glow of a held press curling into a ball; all flickering thirty
// times a second, brighter and wider at night, with a deep-blue underlay that shows only by day.
internal sealed partial class DivuvoPlaneSkyEvents
{
    private static readonly Color32 SevCore = new(205, 226, 255, 255), SevViolet = new(138, 112, 255, 255), SevWhite = new(246, 250, 255, 255),
        SevBlue = new(112, 150, 255, 255), SevDeepBlue = new(46, 104, 255, 255);

    /// <summary>The corona's strength, its flare at the warning's end and through the leader, and the tip tufts', 0..1.</summary>
    public float Horns { get; private set; }

    public float Flare { get; private set; }

    public float Tufts { get; private set; }

    /// <summary>What the drawing shows of the corona: the horns, or a third of the tufts when more.</summary>
    public float HornsShown => MathF.Max(Horns, 0.3f * Tufts);

    /// <summary>Glows and lines the corona drew in its last frame.</summary>
    public int CoronaQuadsLast { get; private set; }

    private float _day = 1f;
    private int _coronaQuads;

    private void HornsNewFlight() => Horns = Flare = Tufts = 0f;

    /// <summary>The strike takes hold: the corona has done its work.</summary>
    private void HornsAttach() => Horns = Flare = Tufts = 0f;

    /// <summary>The corona's step: it grows over a strike's warning (faster and from higher up for the player's press),
    /// flares as the warning runs out, then dies away, slower while a fizzle fades; a ball forming at the nose drives it
    /// itself.</summary>
    private void StepHorns(float dt)
    {
        DivuvoPlaneSkyEventMachine m = _machine;
        bool ballForming = m.BallStage is BallStage.Sign or BallStage.Curl or BallStage.Waiting;
        if (m.StrikeStage == Stage.Leader)
        {
            Flare = 1f;
        }

        if (m.StrikeStage == Stage.Warning)
        {
            bool player = m.StrikeSource == DivuvoPlaneSkyEventMachine.Source.Player;
            float w = m.WarnLength, c = m.StrikeClock;
            Horns = MathF.Max(Horns, WarningHorns(player, w, c));
            Flare = player && m.Held ? 0f : Math.Clamp((c - (w - 0.15f)) / 0.15f, 0f, 1f);
            Tufts = 1f;
        }
        else if (ballForming)
        {
            Horns = m.Horns;
        }
        else
        {
            Flare = 0f;
            Horns = MathF.Max(0f, Horns - ((m.FizzleFade > 0f ? 2.4f : 6f) * dt));
        }

        if (m.BallStage == BallStage.Curl)
        {
            Tufts = MathF.Max(0f, Tufts - (5f * dt));
        }
        else if (m.StrikeStage == Stage.None)
        {
            Tufts = MathF.Max(0f, Tufts - ((m.FizzleFade > 0f ? 2.4f : 6f) * dt));
        }
    }

    /// <summary>The corona a warning has grown to at <paramref name="clock"/> seconds into it: from 0.4 (a press) or
    /// 0.12 (the storm) easing out to full as the warning ends, and a quarter more over the next 1.5 s of a warning
    /// held on.</summary>
    public static float WarningHorns(bool player, float warning, float clock)
    {
        float from = player ? 0.4f : 0.12f, span = player ? 0.6f : 0.88f, f = clock / MathF.Max(0.3f, warning);
        return f <= 1f ? from + (span * (1f - ((1f - f) * (1f - f)))) : from + (span * (1f + (0.25f * Math.Clamp((clock - warning) / 1.5f, 0f, 1f))));
    }

    /// <summary>The flicker of a key: a fresh value thirty times a second.</summary>
    private float Hash(uint key) => Divuvo.Presentation.DivuvoCloudFlight.Hash01(key, (uint)(_machine.Clock * 30f));

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }

    private static Color32 Blend(Color32 a, Color32 b, float t) =>
        new((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), 255);

    /// <summary>A round glow <paramref name="size"/> across at the airliner's size, its colour at <paramref name="bright"/>.</summary>
    private void SevGlow(PlaneQuadList q, Vector4 dot, Vector2 at, float size, Color32 c, float bright, float cover)
    {
        SkyGlow(q, dot, at, size, c.R, c.G, c.B, bright, cover);
        _coronaQuads++;
    }

    /// <summary>A line of glow <paramref name="width"/> wide at the airliner's size.</summary>
    private void SevGlowLine(PlaneQuadList q, Vector4 dot, Vector2 from, Vector2 to, float width, Color32 c, float bright, float cover)
    {
        Vector2 d = to - from;
        float length = d.Length();
        if (!(length > 1e-5f))
        {
            return;
        }

        float k = Math.Clamp(bright, 0f, 1f);
        q.Blade(from, to, new Vector2(-d.Y, d.X) / length, Share * width, dot, new Color32((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), 255), k * cover);
        _coronaQuads++;
    }

    /// <summary>A crooked horn of light from a root: segments turning by the bend, each jittered across and thinning
    /// to the tip, a violet haze, a blue body and a white core (and the deep-blue underlay by day).</summary>
    private void SevHorn(PlaneQuadList q, Vector4 dot, Vector2 root, Vector2 direction, float length, float bend, int segments, float width, float bright, uint key)
    {
        if (length < 0.05f || segments < 1 || !(direction.LengthSquared() > 1e-8f))
        {
            return;
        }

        Vector2 d = Vector2.Normalize(direction);
        float step = Share * length / segments, turn = bend / segments;
        for (int i = 0; i < segments; i++)
        {
            float t = (i + 1f) / segments;
            d = Rotate(d, turn);
            float j = step * 0.9f * (Hash(unchecked((key * 7919u) + (uint)i)) - 0.5f);
            Vector2 end = root + (step * d) + (t * j * new Vector2(-d.Y, d.X));
            float w = width * (1f - (0.72f * t));
            if (_day > 0.05f)
            {
                SevGlowLine(q, dot, root, end, w * 2.6f, SevDeepBlue, 0.95f * bright, 0.55f * _day);
            }

            SevGlowLine(q, dot, root, end, w * 4.2f, SevViolet, 0.5f * bright, 0.22f);
            SevGlowLine(q, dot, root, end, w * 1.6f, SevBlue, 0.85f * bright, 0.35f);
            SevGlowLine(q, dot, root, end, w * 0.45f, SevWhite, bright, 0.75f);
            root = end;
        }
    }

    /// <summary>A tuft: a fan of short two-segment horns round a direction, over a faint violet glow.</summary>
    private void SevTuft(PlaneQuadList q, Vector4 dot, Vector2 root, Vector2 direction, float length, float spread, int count, float bright, uint key)
    {
        if (length < 0.05f)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            uint k = unchecked((key * 7919u) + (uint)i);
            float angle = (count == 1 ? 0f : ((i / (count - 1f)) - 0.5f) * spread) + (18f * (Hash(k) - 0.5f));
            SevHorn(q, dot, root, Rotate(direction, angle), length * (0.55f + (0.45f * Hash(k + 55433u))), 30f * (Hash(k + 102947u) - 0.5f), 2, 0.16f,
                bright, key + (3u * (uint)i));
        }

        SevGlow(q, dot, root, (1.6f * length) + 0.5f, SevViolet, 0.55f * bright, 0.18f);
    }

    public static float HornLength(float growth) => growth <= 0f ? 0f : 0.4f + (2.8f * growth);

    /// <summary>The corona layer: the held press's glow, the horns and tuft at the strike's root, and the tufts on the
    /// fin's top and top front, the tailplane's tip and the wing tip.</summary>
    private void DrawCorona(PlaneQuadList q, Vector4 dot)
    {
        _coronaQuads = 0;
        _day = 1f - _night;
        DivuvoPlaneSkyEventMachine m = _machine;
        float night = _night, day = _day;
        if (m.StrikeStage == Stage.Warning && m.HoldCurl > 0.01f)
        {
            float g = m.HoldCurl * 0.5f, h = 0.85f + (0.15f * Hash(657282u));
            SevGlow(q, dot, _nose, g * 4.6f * h, SevBlue, 0.5f + (0.3f * night), 0.3f);
            SevGlow(q, dot, _nose, g * 1.6f, SevCore, 1f, 0.6f);
            SevGlow(q, dot, _nose, g * 0.72f * h, SevWhite, 1f, 0.95f);
        }

        float e = Horns, f = m.BallStage == BallStage.Curl ? m.Curl : m.HoldCurl;
        float l = 0.78f + (0.14f * Hash(8018u)) + (0.08f * MathF.Sin(47f * m.Clock)), mm = MathF.Min(e, 1f);
        float b = Math.Clamp((0.62f + (0.38f * mm) + (0.3f * Flare)) * l, 0f, 1f);
        bool wing = false;
        Vector2 wingTip = default;
        if (WingTipNow(out Vector2 tip, out _))
        {
            wing = true;
            wingTip = tip;
        }

        if (e > 0.01f)
        {
            Vector2 r = _attachWing && wing ? wingTip : _nose;
            SevGlow(q, dot, r, (1f + (0.25f * night)) * (2.4f + (2.8f * MathF.Min(e, 1.2f))), SevViolet, (0.55f + (0.2f * night)) * b, 0.24f + (0.16f * day));
            SevGlow(q, dot, r, 1.2f + (0.8f * mm), Blend(SevDeepBlue, SevBlue, night), 0.9f * b, 0.4f + (0.22f * day));
            float length = HornLength(e) * (1f - (0.75f * f)) * (1f + (0.25f * Flare));
            foreach (int k in (ReadOnlySpan<int>)[-1, 1])
            {
                SevHorn(q, dot, r + (_up * 0.2f * k * Share), Rotate(_axis, (38f + (12f * f)) * k), length, (30f + (120f * f)) * -k, 6, 0.34f + (0.2f * mm), b,
                    k < 0 ? 11u : 23u);
            }

            SevTuft(q, dot, r, _axis, 0.42f * length * (1f - f), 110f, 5, 0.9f * b, 37u);
            SevGlow(q, dot, r, 0.5f + (0.4f * mm), SevWhite, b, 0.7f);
        }

        float o = MathF.Min(1.2f, MathF.Max(e, 0.3f)) * Tufts;
        if (o >= 0.02f)
        {
            float bt = Math.Clamp(l * (0.58f + (0.36f * o) + (0.3f * Flare)), 0f, 1f);
            SevTuft(q, dot, _finTop, Rotate(_up, 34f), 1.7f * o, 70f, 3, bt, 51u);
            if (_finFront != _centre)
            {
                SevTuft(q, dot, _finFront, Rotate(_up, -6f), 1.2f * o, 50f, 2, bt, 53u);
            }

            if (_tailTip != _centre)
            {
                SevTuft(q, dot, _tailTip, Rotate(_axis, 170f), 1.2f * o, 60f, 3, bt, 57u);
            }

            if (wing && !_attachWing)
            {
                SevTuft(q, dot, wingTip, _planeFrame is { WingTuftBack: true } ? Rotate(_axis, 170f) : Rotate(_up, 20f), 1.2f * o, 60f, 3, bt, 59u);
            }
        }

        CoronaQuadsLast = _coronaQuads;
        CoronaQuadsPeak = Math.Max(CoronaQuadsPeak, _coronaQuads);
    }
}
