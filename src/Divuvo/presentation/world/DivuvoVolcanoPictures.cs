using System.Numerics;

namespace Divuvo.Presentation.World;

/// <summary>
/// What the volcano world shows of its volcano: the mountain on the horizon with its crater glowing and its plume
/// swelling in an eruption, lava streams down its flanks, embers thrown from the crater, and in front of the ship the
/// falling lava bombs and deck embers with their trails, their flashes where they strike and steam where they meet
/// the sea. The host launches the flights; this class only draws them on the simulation's clock (s). Fixed pools,
/// no allocation per frame.
/// </summary>
public sealed class DivuvoVolcanoPictures
{
    public const int MostFlights = 24;
    public const int MostSparks = 96;
    public const int MostPuffs = 32;

    private struct Flight
    {
        public bool Live;
        public Vector2 Start, Target;
        public float Began, Seconds, Size, Trail;
        public bool Ember;
    }

    private struct Spark
    {
        public bool Live;
        public Vector2 From, Velocity;
        public float Began, Life, Size;
    }

    private struct Puff
    {
        public bool Live;
        public Vector2 At;
        public float Began, Life, Size;
        public bool Flash;
    }

    private readonly Flight[] _flights = new Flight[MostFlights];
    private readonly Spark[] _sparks = new Spark[MostSparks];
    private readonly Puff[] _puffs = new Puff[MostPuffs];
    private uint _random = 0x2545F491u;
    private int _burstLeft;
    private float _lastBurst = float.NegativeInfinity;
    private float _now;

    /// <summary>The crater's glow, 0..1, from the eruption.</summary>
    public float Glow { get; set; }

    /// <summary>An eruption is building up or throwing its volley.</summary>
    public bool Erupting { get; set; }

    public int FlightsLaunched { get; private set; }

    public int FlightsInAir
    {
        get
        {
            int n = 0;
            foreach (Flight f in _flights)
            {
                n += f.Live ? 1 : 0;
            }
            return n;
        }
    }

    public int BurstsStarted { get; private set; }

    public int ImpactsShown { get; private set; }

    /// <summary>Steam puffs over the water drawn in the last frame.</summary>
    public int LastPuffs { get; private set; }

    /// <summary>Embers thrown from the crater that came down into the sea.</summary>
    public int EmbersFallen { get; private set; }

    /// <summary>Where the crater stood in the last frame (world m).</summary>
    public Vector2 Crater { get; private set; }

    public bool LaunchBigBomb(Vector2 start, Vector2 target, float seconds, float flightSeconds, float size, float trail) =>
        Launch(start, target, seconds, flightSeconds, size, trail, ember: false);

    public bool LaunchDeckEmber(Vector2 start, Vector2 target, float seconds, float flightSeconds, float size, float trail) =>
        Launch(start, target, seconds, flightSeconds, size, trail, ember: true);

    private bool Launch(Vector2 start, Vector2 target, float seconds, float flightSeconds, float size, float trail, bool ember)
    {
        if (!(flightSeconds > 0f) || !float.IsFinite(start.X) || !float.IsFinite(target.X))
        {
            return false;
        }
        for (int i = 0; i < _flights.Length; i++)
        {
            if (!_flights[i].Live)
            {
                _flights[i] = new Flight
                {
                    Live = true, Start = start, Target = target, Began = seconds, Seconds = flightSeconds, Size = MathF.Max(size, 0.3f),
                    Trail = MathF.Max(trail, 0f), Ember = ember,
                };
                FlightsLaunched++;
                return true;
            }
        }
        return false;
    }

    /// <summary>The world recentred: every bomb, ember and puff in the air moves by <paramref name="offsetX"/>.</summary>
    public void Rebase(float offsetX)
    {
        for (int i = 0; i < _flights.Length; i++)
        {
            _flights[i].Start.X += offsetX;
            _flights[i].Target.X += offsetX;
        }

        for (int i = 0; i < _sparks.Length; i++)
        {
            _sparks[i].From.X += offsetX;
        }

        for (int i = 0; i < _puffs.Length; i++)
        {
            _puffs[i].At.X += offsetX;
        }
    }

    /// <summary>Where the drawn bombs and embers in the air will come down (world m).</summary>
    public IEnumerable<Vector2> TargetsInAir => _flights.Where(f => f.Live).Select(f => f.Target);

    /// <summary>The crater throws <paramref name="embers"/> glowing embers over the next moments.</summary>
    public void Burst(int embers)
    {
        _burstLeft = Math.Clamp(_burstLeft + Math.Max(embers, 0) * 4, 0, MostSparks);
        BurstsStarted++;
    }

    /// <summary>A strike at world x: a flash on the hull, or a flash and steam on the sea.</summary>
    public void ImpactAt(float x, float seconds, bool onShip)
    {
        ImpactsShown++;
        AddPuff(new Vector2(x, 0f), seconds, 0.45f, 9f, flash: true, exactY: false);
        if (!onShip)
        {
            AddPuff(new Vector2(x, 0f), seconds, 3.5f, 14f, flash: false, exactY: false);
        }
    }

    private void AddPuff(Vector2 at, float seconds, float life, float size, bool flash, bool exactY)
    {
        for (int i = 0; i < _puffs.Length; i++)
        {
            if (!_puffs[i].Live)
            {
                _puffs[i] = new Puff { Live = true, At = at, Began = seconds, Life = life, Size = size, Flash = flash };
                return;
            }
        }
    }

    /// <summary>Draws the mountain into <paramref name="back"/> and the flights into <paramref name="front"/>.
    /// <paramref name="view"/> is the visible world (x, y, width, height); <paramref name="seaAt"/> gives the sea
    /// surface at an x.</summary>
    public void Draw(DivuvoWorldQuadBatch back, DivuvoWorldQuadBatch front, Vector4 view, float seconds, Func<float, float> seaAt)
    {
        float dt = Math.Clamp(seconds - _now, 0f, 0.1f);
        _now = seconds;
        DrawMountain(back, view, seconds, dt);
        DrawFlights(front, seconds, seaAt);
        DrawPuffs(front, seconds, seaAt);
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
        // Embers thrown from the crater, and a few all the time.
        if (_burstLeft > 0 && seconds - _lastBurst > 0.04f)
        {
            _lastBurst = seconds;
            _burstLeft--;
            ThrowSpark(seconds, size, 1f);
        }
        else if (Next() < dt * (0.8f + 6f * Glow))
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
                EmbersFallen++;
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

    private void DrawFlights(DivuvoWorldQuadBatch front, float seconds, Func<float, float> seaAt)
    {
        for (int i = 0; i < _flights.Length; i++)
        {
            ref Flight f = ref _flights[i];
            if (!f.Live)
            {
                continue;
            }
            float t = (seconds - f.Began) / f.Seconds;
            if (t >= 1f)
            {
                f.Live = false;
                continue;
            }
            t = Math.Clamp(t, 0f, 1f);
            Vector2 dir = f.Target - f.Start;
            float length = dir.Length();
            if (!(length > 0.01f))
            {
                f.Live = false;
                continue;
            }
            dir /= length;
            Vector2 at = f.Start + (f.Target - f.Start) * t;
            float trail = MathF.Min(f.Trail, t * length);
            float r = 0.5f * f.Size;
            front.Band(at - dir * trail, at, r * 0.8f, new Vector4(1f, 0.45f, 0.12f, 0.85f), DivuvoWorldQuadShape.Streak, 0f);
            front.Band(at - dir * trail * 0.6f, at - dir * trail * 0.05f, r * 1.2f, new Vector4(0.25f, 0.22f, 0.2f, 0.35f),
                DivuvoWorldQuadShape.SoftDisc);
            front.Disc(at, r * 2.2f, new Vector4(1f, 0.5f, 0.15f, 0.9f), DivuvoWorldQuadShape.Glow, 0f);
            if (!f.Ember)
            {
                front.Disc(at, r * 0.75f, new Vector4(0.18f, 0.07f, 0.04f, 1f), DivuvoWorldQuadShape.SoftDisc, 0f);
            }
            front.Disc(at, r * 0.45f, new Vector4(1f, 0.85f, 0.5f, 1f), DivuvoWorldQuadShape.Glow, 0f);
        }
    }

    private void DrawPuffs(DivuvoWorldQuadBatch front, float seconds, Func<float, float> seaAt)
    {
        LastPuffs = 0;
        for (int i = 0; i < _puffs.Length; i++)
        {
            ref Puff p = ref _puffs[i];
            if (!p.Live)
            {
                continue;
            }
            float t = (seconds - p.Began) / p.Life;
            if (t < 0f || t >= 1f)
            {
                p.Live = false;
                continue;
            }
            float sea = seaAt(p.At.X);
            if (p.Flash)
            {
                front.Disc(new Vector2(p.At.X, sea), p.Size * (0.6f + t), new Vector4(1f, 0.6f, 0.25f, 1f - t), DivuvoWorldQuadShape.Glow, 0f);
            }
            else
            {
                var at = new Vector2(p.At.X + 3f * t, sea + p.Size * 0.4f + 14f * t);
                front.Disc(at, p.Size * (0.5f + 0.8f * t), new Vector4(0.85f, 0.86f, 0.88f, 0.45f * (1f - t)), DivuvoWorldQuadShape.SoftDisc);
                LastPuffs++;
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
