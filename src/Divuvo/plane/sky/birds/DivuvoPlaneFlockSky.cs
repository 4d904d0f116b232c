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

    /// <summary>A feather or a puff (<see cref="Cell"/> says which picture): a feather flutters down turning, a puff
    /// is carried off and slows.</summary>
    public struct Feather
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Angle, Spin, Sway;
        public byte Cell;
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

    /// <summary>The wedge's birds.</summary>
    public ReadOnlySpan<Bird> Birds => _birds.AsSpan(0, Count);

    /// <summary>The feather ring: a slot whose <c>Life</c> is 0 is empty.</summary>
    public ReadOnlySpan<Feather> Feathers => _feathers;

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>The world's recentring by <paramref name="dx"/> along x: the wedge's birds and the feathers and puffs
    /// in the air move with it.</summary>
    public void Rebase(float dx)
    {
        if (dx == 0f || !float.IsFinite(dx))
        {
            return;
        }

        for (int i = 0; i < Count; i++)
        {
            _birds[i].Position.X += dx;
        }

        for (int i = 0; i < _feathers.Length; i++)
        {
            _feathers[i].Position.X += dx;
        }
    }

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
    public void AddFeather(Vector2 at, Vector2 velocity, float life, Color32 tint, float size) =>
        Put(new Feather
        {
            Position = at, Velocity = velocity, Life = life, Angle = U(0f, 6.283f), Spin = U(-7f, 7f), Sway = U(0f, 6.283f), Tint = tint, Size = size,
            Cell = (byte)(FeatherCell0 + Math.Min(3, (int)U(0f, 4f))),
        });

    /// <summary>The white puff where a bird hit (<paramref name="size"/> 1 a gull's), carried on with
    /// <paramref name="velocity"/>; none when every slot is taken.</summary>
    public void AddPuff(Vector2 at, Vector2 velocity, float size)
    {
        if (FeatherLive >= FeatherPool)
        {
            return;
        }

        Put(new Feather { Position = at, Velocity = velocity, Life = 0.32f, Size = 3.2f * size, Cell = PuffCell, Tint = new Color32(255, 255, 255, 230) });
    }

    private void Put(in Feather f)
    {
        _feathers[_featherNext] = f;
        _featherNext = (_featherNext + 1) % FeatherPool;
        FeatherLive = Math.Min(FeatherPool, FeatherLive + 1);
    }

    /// <summary>The atlas cells of the four feathers (from here on) and of the puff.</summary>
    public const byte FeatherCell0 = 50, PuffCell = 57;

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

            if (f.Cell == PuffCell)
            {
                f.Position += f.Velocity * dt;
                f.Velocity *= MathF.Exp(-6f * dt);
            }
            else
            {
                // A feather loses its way quickly in the air and flutters down, rocking from side to side.
                f.Velocity += (new Vector2(4f * MathF.Sin((4.5f * f.Age) + f.Sway), -2.2f) - (2.4f * f.Velocity)) * dt;
                f.Position += f.Velocity * dt;
                f.Angle += f.Spin * dt;
                f.Spin *= MathF.Exp(-0.6f * dt);
            }

            live++;
        }

        FeatherLive = live;
    }

    public float U(float a, float b) => a + ((b - a) * (float)_random.NextDouble());

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
