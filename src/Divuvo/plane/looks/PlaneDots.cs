using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane;

/// <summary>
/// The plane looks' dots and puffs: a ring of <see cref="Capacity"/> where a new dot past the cap takes the oldest's
/// place, so a burst never stalls and the newest answer always shows. Each frame ages and moves them and hands the
/// living ones to the drawing.
/// </summary>
public sealed class PlaneDots
{
    public const int Capacity = 760;

    private readonly PlaneDot[] _dots;
    private int _next;

    public PlaneDots(int capacity = Capacity) => _dots = new PlaneDot[capacity];

    public int Count { get; private set; }

    /// <summary>Dots added since the round began (a test reads how much was made).</summary>
    public int Made { get; private set; }

    public void Clear()
    {
        Count = _next = 0;
        Made = 0;
    }

    /// <summary>The pull on a piece of debris, m/s².</summary>
    public const float DebrisGravity = 9.81f;

    /// <summary>A streak is drawn this many times as long as it is high.</summary>
    public const float StreakLength = 14f;

    /// <summary>A foam streak on the sea wears this blue, and is kept on the water.</summary>
    public const byte SeaStreakBlue = 253;

    /// <summary>The sea's height at a world x, when known.</summary>
    public delegate bool SeaAt(float x, out float y);

    /// <summary>A dot; <paramref name="aged"/> starts it that share of its life on (a streak already drawn out);
    /// <paramref name="debris"/> makes it a falling piece, <paramref name="falls"/> a drop of spray,
    /// <paramref name="streak"/> a streak of wind or foam.</summary>
    public void Add(Vector2 at, Vector2 velocity, float life, float size0, float size1, Color32 colour, float fadeIn = 0f, float aged = 0f, bool debris = false,
        bool falls = false, bool streak = false)
    {
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
        {
            return;
        }

        life = MathF.Max(life, 0.02f);
        _dots[_next] = new PlaneDot
        {
            At = at, Velocity = velocity, Life = life, Age = Math.Clamp(aged, 0f, 0.95f) * life, Size0 = size0, Size1 = size1, Colour = colour, FadeIn = fadeIn,
            Debris = debris, Falls = falls, Streak = streak,
        };
        _next = (_next + 1) % _dots.Length;
        Count = Math.Min(Count + 1, _dots.Length);
        Made++;
    }

    /// <summary>A streak a press answers with (wind, or foam riding the sea), started <paramref name="aged"/> of its life
    /// on, so it shows already drawn out.</summary>
    public void PressDot(Vector2 at, Vector2 velocity, float life, float size0, float size1, Color32 colour, float aged) =>
        Add(at, velocity, life, size0, size1, colour, aged: aged, streak: true);

    /// <summary>A smoke puff: sooty or white, at an alpha 0..1.</summary>
    public void Puff(Vector2 at, Vector2 velocity, float life, float size0, float size1, float alpha, bool dark, float fadeIn) =>
        Add(at, velocity, life, size0, size1, dark ? new Color32(58, 54, 52, Byte(alpha * 255f)) : new Color32(238, 238, 236, Byte(alpha * 255f)), fadeIn);

    /// <summary>Ages and moves the dots (a puff slows as it spreads); each living one goes to <paramref name="draw"/>
    /// with its size and alpha of this instant.</summary>
    public void Step(float dt, PlaneQuadList? draw, Vector4 uv)
    {
        for (int k = 0; k < Count; k++)
        {
            ref PlaneDot dot = ref _dots[k];
            if (dot.Age >= dot.Life)
            {
                continue;
            }

            dot.Age += dt;
            if (dot.Age >= dot.Life)
            {
                continue;
            }

            if (dot.Debris || dot.Falls)
            {
                dot.Velocity.Y -= DebrisGravity * dt;
            }

            dot.At += dot.Velocity * dt;
            if (dot.FadeIn > 0f)
            {
                dot.Velocity *= MathF.Exp(-1.2f * dt);
            }

            if (draw is null)
            {
                continue;
            }

            float h = dot.Age / dot.Life;
            float size = dot.Size0 + (dot.Size1 - dot.Size0) * h;
            float alpha = dot.Streak ? MathF.Sin(MathF.PI * h) : dot.FadeIn > 0f ? MathF.Min(1f, h / dot.FadeIn) * (1f - h) : 1f - h * h;
            Color32 c = dot.Colour with { A = Byte(dot.Colour.A * alpha) };
            // Smoke covers what lies behind it; flashes, sparks and fire add their light.
            draw.Quad(dot.At, Vector2.UnitX, Vector2.UnitY, (dot.Streak ? StreakLength : 1f) * size / 2f, size / 2f, uv, c, dot.FadeIn > 0f ? 1f : 0.15f);
        }
    }

    /// <summary>Scud parts round the plane: every living puff of white smoke at least 6 m across within
    /// <paramref name="reach"/> of <paramref name="centre"/> is pushed up above it and down below it, and carried on
    /// with nine tenths of the plane's way.</summary>
    public void PartScud(Vector2 centre, Vector2 reach, float dt, float vx)
    {
        for (int k = 0; k < Count; k++)
        {
            ref PlaneDot dot = ref _dots[k];
            if (dot.Age >= dot.Life || dot.FadeIn <= 0f || dot.Colour.R < 240 || dot.Size0 < 6f
                || MathF.Abs(dot.At.X - centre.X) > reach.X || MathF.Abs(dot.At.Y - centre.Y) > reach.Y)
            {
                continue;
            }

            dot.Velocity += new Vector2(0.9f * vx * dt, (dot.At.Y >= centre.Y ? 90f : -90f) * dt);
        }
    }

    /// <summary>The sea's hold on the dots: foam streaks ride on the water, and a falling piece that has reached the
    /// water ends there and is told to <paramref name="landed"/>.</summary>
    public void Settle(SeaAt sea, Action<Vector2>? landed)
    {
        for (int k = 0; k < Count; k++)
        {
            ref PlaneDot dot = ref _dots[k];
            if (dot.Age >= dot.Life)
            {
                continue;
            }

            // Foam streaks (the sea's blue mark on their colour) ride on the water.
            if (((dot.Streak && dot.Colour.B == SeaStreakBlue) || dot.Colour is { R: 255, G: 255, B: SeaStreakBlue }) && dot.FadeIn <= 0f && sea(dot.At.X, out float y))
            {
                dot.At.Y = y + 0.04f;
                dot.Velocity.Y = 0f;
            }
            else if (dot.Debris && dot.Velocity.Y < 0f && sea(dot.At.X, out float s) && s >= dot.At.Y)
            {
                dot.Age = dot.Life;
                landed?.Invoke(new Vector2(dot.At.X, s));
            }
        }
    }

    /// <summary>The dot in that slot of the ring (a test reads what was made).</summary>
    public PlaneDot this[int slot] => _dots[slot];

    public int Living
    {
        get
        {
            int living = 0;
            for (int k = 0; k < Count; k++)
            {
                living += _dots[k].Age < _dots[k].Life ? 1 : 0;
            }

            return living;
        }
    }

    private static byte Byte(float value) => (byte)Math.Clamp((int)value, 0, 255);
}
