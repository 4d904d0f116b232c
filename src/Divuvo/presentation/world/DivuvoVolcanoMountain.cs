using System.Numerics;

namespace Divuvo.Presentation.World;

/// <summary>
/// The volcano on the horizon: the mountain at the right of the view with its crater glowing and its plume swelling in
/// an eruption, lava streams down its flanks and embers thrown from the crater, drawn behind the sea on the
/// simulation's clock (s). What flies and steams in front of the ship is the volcano's own pictures. Fixed pools, no
/// allocation per frame.
/// </summary>
public sealed class DivuvoVolcanoMountain
{
    public const int MostSparks = 96;

    private struct Spark
    {
        public bool Live;
        public Vector2 From, Velocity;
        public float Began, Life, Size;
    }

    private readonly Spark[] _sparks = new Spark[MostSparks];
    private uint _random = 0x2545F491u;
    private float _now;

    /// <summary>The crater's glow, 0..1, from the eruption.</summary>
    public float Glow { get; set; }

    /// <summary>An eruption is building up or throwing its volley.</summary>
    public bool Erupting { get; set; }

    /// <summary>Where the crater stood in the last frame (world m).</summary>
    public Vector2 Crater { get; private set; }

    /// <summary>The world recentred: the embers in the air move by <paramref name="offsetX"/>.</summary>
    public void Rebase(float offsetX)
    {
        for (int i = 0; i < _sparks.Length; i++)
        {
            _sparks[i].From.X += offsetX;
        }
    }

    /// <summary>Draws the mountain into <paramref name="back"/>; <paramref name="view"/> is the visible world (x, y,
    /// width, height).</summary>
    public void Draw(DivuvoWorldQuadBatch back, Vector4 view, float seconds)
    {
        float dt = Math.Clamp(seconds - _now, 0f, 0.1f);
        _now = seconds;
        DrawMountain(back, view, seconds, dt);
    }

    private void DrawMountain(DivuvoWorldQuadBatch back, Vector4 view, float seconds, float dt)
    {
        float w = view.Z, h = view.W;
        float size = MathF.Min(w, h * 1.8f);
        // The mountain is far away: it stands at the right of the view and slides only a little as the camera moves,
        // leaving the glowing horizon free on the left.
        float cx = view.X + 0.8f * w - 0.04f * (view.X + 0.5f * w);
        float baseY = -0.02f * h;
        float peak = baseY + 0.32f * h;
        float half = 0.42f * size;
        float top = 0.05f * size;
        var rock = new Vector4(0.2f, 0.13f, 0.11f, 1f);
        var shade = new Vector4(0.13f, 0.09f, 0.08f, 1f);
        back.Quad(new Vector2(cx - half, baseY), new Vector2(cx + half, baseY), new Vector2(cx + top, peak), new Vector2(cx - top, peak), rock,
            DivuvoWorldQuadShape.Solid);
        back.Quad(new Vector2(cx + 0.05f * half, baseY), new Vector2(cx + half, baseY), new Vector2(cx + top, peak), new Vector2(cx + 0.2f * top, peak),
            shade, DivuvoWorldQuadShape.Solid);
        Crater = new Vector2(cx, peak);
        float glow = 0.55f + 0.45f * Math.Clamp(Glow, 0f, 1f);
        float flicker = 0.9f + 0.1f * MathF.Sin(seconds * 7.3f) * MathF.Sin(seconds * 3.1f);
        back.Disc(Crater, top * (2.2f + 2.5f * Glow), new Vector4(1f, 0.42f, 0.12f, glow * flicker), DivuvoWorldQuadShape.Glow, 0f);
        back.Quad(new Vector2(cx - top, peak - 0.012f * size), new Vector2(cx + top, peak - 0.012f * size), new Vector2(cx + top, peak),
            new Vector2(cx - top, peak), new Vector4(1f, 0.55f, 0.2f, 0.8f * glow), DivuvoWorldQuadShape.Solid, 0f);
        // Lava runs down the flanks, brighter in an eruption.
        for (int k = 0; k < 3; k++)
        {
            float side = k == 1 ? 1f : -1f;
            float reach = 0.35f + 0.15f * k + 0.2f * Glow;
            var from = new Vector2(cx + side * (0.3f + 0.3f * k) * top, peak - 0.004f * size);
            var to = new Vector2(cx + side * reach * half * (0.8f + 0.2f * k), peak - reach * (peak - baseY));
            float pulse = 0.55f + 0.45f * MathF.Sin(seconds * (1.3f + 0.4f * k) + k);
            back.Band(to, from, 0.01f * size, new Vector4(1f, 0.45f, 0.1f, (0.6f + 0.4f * Glow) * pulse), DivuvoWorldQuadShape.Streak, 0f);
        }
        // The plume rises from the crater and swells in an eruption.
        for (int p = 0; p < 9; p++)
        {
            float phase = (seconds * 0.05f + p / 9f) % 1f;
            float rise = phase * (0.55f + 0.5f * Glow) * size;
            float r = (0.05f + 0.12f * phase) * size * (1f + 0.8f * Glow);
            var at = new Vector2(cx + rise * 0.45f + MathF.Sin(p * 2.1f + seconds * 0.2f) * 0.02f * size, peak + 0.03f * size + rise);
            float a = (1f - phase) * (0.5f + 0.3f * Glow);
            back.Disc(at, r, new Vector4(0.2f, 0.18f, 0.17f, a), DivuvoWorldQuadShape.SoftDisc);
            if (phase < 0.3f)
            {
                back.Disc(at, r * 0.8f, new Vector4(1f, 0.35f, 0.1f, (0.3f - phase) * 2f * Glow), DivuvoWorldQuadShape.Glow, 0f);
            }
        }
        // Embers thrown from the crater: a few all the time, many in an eruption.
        if (Next() < dt * (0.8f + 6f * Glow))
        {
            ThrowSpark(seconds, size, 0.6f);
        }
        for (int i = 0; i < _sparks.Length; i++)
        {
            ref Spark s = ref _sparks[i];
            if (!s.Live)
            {
                continue;
            }
            float t = seconds - s.Began;
            if (t < 0f || t > s.Life)
            {
                s.Live = false;
                continue;
            }
            Vector2 at = s.From + s.Velocity * t + new Vector2(0f, -0.5f * 0.12f * size * t * t);
            if (at.Y < baseY)
            {
                s.Live = false;
                continue;
            }
            Vector2 tail = at - (s.Velocity + new Vector2(0f, -0.12f * size * t)) * 0.08f;
            back.Band(tail, at, s.Size * 0.5f, new Vector4(1f, 0.5f, 0.15f, 1f - t / s.Life), DivuvoWorldQuadShape.Streak, 0f);
        }
    }

    private void ThrowSpark(float seconds, float size, float strength)
    {
        for (int i = 0; i < _sparks.Length; i++)
        {
            if (!_sparks[i].Live)
            {
                float angle = (Next() - 0.5f) * 1.3f;
                float speed = (0.25f + 0.3f * Next()) * size * strength;
                _sparks[i] = new Spark
                {
                    Live = true, From = Crater, Velocity = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * speed, Began = seconds,
                    Life = 2.5f + 1.5f * Next(), Size = 0.006f * size,
                };
                return;
            }
        }
    }

    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) / 16777216f;
    }
}
