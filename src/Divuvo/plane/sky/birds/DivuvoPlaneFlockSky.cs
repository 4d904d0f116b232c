using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// The birds and feathers in the air, apart from the plane they fly at: the fixed pools, one frame of their flight
/// and their quads. <see cref="DivuvoPlaneFlocks"/> tells it where the plane and its engine are each frame.
/// </summary>
internal sealed class DivuvoPlaneFlockSky
{
    public struct Bird
    {
        public Vector2 Position, Velocity;
        public float Phase, Size, Dodge;
        public bool Hunter, Scared, Far;
    }

    private struct Feather
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Spin, Size;
        public Color32 Tint;
    }

    /// <summary>Where the plane is for the birds this frame: the engine the hunter goes for (when it may), the
    /// plane's outline box the others dodge round, and the plane's velocity.</summary>
    public struct Air
    {
        public Vector2 Motor, Velocity, BoxCentre, BoxHalf;
        public bool Hunt, Dodging;
        public float Share, Left;
    }

    public const int FeatherPool = DivuvoPlaneFlocks.FeatherPool;

    private readonly Bird[] _birds = new Bird[DivuvoPlaneFlockRules.BirdPool];
    private readonly Feather[] _feathers = new Feather[FeatherPool];
    private int _featherNext;
    private Random _random = new(1);

    public int Count { get; private set; }

    public int FeatherLive { get; private set; }

    public void Reseed(int seed) => _random = new Random(seed);

    public void Clear(bool feathers)
    {
        Count = 0;
        FeatherLive = feathers ? 0 : FeatherLive;
    }

    public ref Bird Add() => ref _birds[Count++];

    /// <summary>One frame of the birds' flight; true when the hunter went into the engine (it is gone).</summary>
    public bool Step(float dt, in Air air, Func<float, float?> seaAt)
    {
        bool hit = false;
        float share = air.Share;
        Vector2 motor = air.Motor, c = air.BoxCentre, e = air.BoxHalf;
        float vx = air.Velocity.X;
        for (int i = Count - 1; i >= 0; i--)
        {
            ref Bird b = ref _birds[i];
            Vector2 from = b.Position;
            if (air.Hunt && b.Hunter && !hit)
            {
                b.Velocity.Y = Math.Clamp(6f * (motor.Y - b.Position.Y), -30f, 30f);
                Vector2 box = new(1.5f * share, 3f * share);
                if ((b.Position.X - motor.X < (1.5f * share) + (dt * MathF.Abs(vx)) && MathF.Abs(b.Position.Y - motor.Y) < 3f * share)
                    || DivuvoPlaneFlockRules.Crosses(from, from + (b.Velocity * dt) - (air.Velocity * dt), motor - box, motor + box))
                {
                    hit = true;
                    Remove(i);
                    continue;
                }
            }
            else if (air.Dodging && !b.Far)
            {
                float dx = b.Position.X - (c.X + e.X);
                if (dx < 34f * share && b.Position.Y > c.Y - e.Y - (3f * share) && b.Position.Y < c.Y + e.Y + (3f * share)
                    && b.Position.X > c.X - e.X - (4f * share))
                {
                    float target = 26f * share * (dx > 20f * share ? b.Dodge : b.Position.Y >= c.Y ? 1f : -1f);
                    b.Scared = true;
                    b.Velocity.Y = Toward(b.Velocity.Y, target, 160f * dt);
                }
                else
                {
                    b.Velocity.Y = Toward(b.Velocity.Y, 0f, 30f * dt);
                }
            }

            b.Position += b.Velocity * dt;
            if (seaAt(b.Position.X) is { } sea && b.Position.Y < sea + 1.5f)
            {
                b.Position.Y = sea + 1.5f;
                b.Velocity.Y = MathF.Max(b.Velocity.Y, 4f);
            }

            if (b.Position.X < air.Left)
            {
                Remove(i);
                continue;
            }

            b.Phase += dt * (b.Scared ? 24f : 13f);
        }

        return hit;
    }

    private void Remove(int i) => _birds[i] = _birds[--Count];

    /// <summary>Feathers go into a ring: the oldest gives way to a new one when all are in the air.</summary>
    public void AddFeather(Vector2 at, Vector2 velocity, float life)
    {
        // A gull's feathers: most pale grey, some from the dark wing tips, so they show against a white airframe.
        byte g = (byte)(U(0f, 1f) < 0.35f ? 70 : U(185f, 215f));
        AddFeather(at, velocity, life, new Color32(g, g, (byte)Math.Min(255, g + 6), 255), 1f);
    }

    /// <summary>A feather of a colour and size (1 = a gull's).</summary>
    public void AddFeather(Vector2 at, Vector2 velocity, float life, Color32 tint, float size)
    {
        _feathers[_featherNext] = new Feather { Position = at, Velocity = velocity, Life = life, Spin = U(0f, 6.28f), Tint = tint, Size = size };
        _featherNext = (_featherNext + 1) % FeatherPool;
        FeatherLive = Math.Min(FeatherPool, FeatherLive + 1);
    }

    public void StepFeathers(float dt)
    {
        int live = 0;
        for (int i = 0; i < FeatherPool; i++)
        {
            ref Feather f = ref _feathers[i];
            if (f.Life <= 0f)
            {
                continue;
            }

            f.Age += dt;
            if (f.Age >= f.Life)
            {
                f.Life = 0f;
                continue;
            }

            // Feathers lose their way quickly in the air and flutter down.
            f.Velocity *= MathF.Exp(-2.2f * dt);
            f.Velocity.Y -= 2.5f * dt;
            f.Position += f.Velocity * dt;
            f.Spin += dt * 7f;
            live++;
        }

        FeatherLive = live;
    }

    /// <summary>The birds' and feathers' quads, three a bird and one a feather.</summary>
    public void Fill(PlaneQuadList q, float share)
    {
        Vector4 fill = DivuvoPlanePropLook.Fill;
        for (int i = 0; i < Count; i++)
        {
            ref readonly Bird b = ref _birds[i];
            float span = 2.7f * share * b.Size;
            float beat = MathF.Sin(b.Phase) * 0.9f;
            Vector2 dir = b.Velocity.LengthSquared() > 1e-3f ? Vector2.Normalize(b.Velocity) : Vector2.UnitX;
            var up = new Vector2(-dir.Y, dir.X);
            Color32 body = b.Far ? new Color32(150, 160, 172, 200) : new Color32(236, 236, 232, 255);
            Color32 tip = b.Far ? new Color32(110, 120, 130, 200) : new Color32(60, 60, 64, 255);
            // A gull seen from the side: a body and two wings that beat up and down from the shoulder.
            q.Quad(b.Position, dir, up, 0.75f * share * b.Size, 0.22f * share * b.Size, fill, body);
            Vector2 wing = (up * (0.35f + beat)) - (dir * 0.45f);
            Vector2 shoulder = b.Position + (dir * 0.1f * share);
            Vector2 elbow = shoulder + (Vector2.Normalize(wing) * span * 0.5f);
            Vector2 tipAt = elbow + (Vector2.Normalize(wing - (up * beat * 0.6f)) * span * 0.5f);
            q.Blade(shoulder, elbow, dir, 0.5f * share * b.Size, fill, body);
            q.Blade(elbow, tipAt, dir, 0.32f * share * b.Size, fill, tip);
        }

        for (int i = 0; i < FeatherPool; i++)
        {
            ref readonly Feather f = ref _feathers[i];
            if (f.Life <= 0f)
            {
                continue;
            }

            float fade = 1f - (f.Age / f.Life);
            var dir = new Vector2(MathF.Cos(f.Spin), MathF.Sin(f.Spin));
            Color32 t = f.Tint;
            q.Quad(f.Position, dir, new Vector2(-dir.Y, dir.X), 0.5f * share * f.Size, 0.16f * share * f.Size, fill,
                new Color32((byte)(t.R * fade), (byte)(t.G * fade), (byte)(t.B * fade), (byte)(255 * fade)));
        }
    }

    public float U(float a, float b) => a + ((b - a) * (float)_random.NextDouble());

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
