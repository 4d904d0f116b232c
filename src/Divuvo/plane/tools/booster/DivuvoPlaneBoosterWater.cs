using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;

namespace Divuvo.Plane.Tools.Booster;

/// <summary>
/// What a burning booster throws off besides its smoke: sparks blown out of the nozzle with the jet, and water torn
/// up where a downward jet meets the sea close under it. Both are fixed rings (a new one takes the oldest's place),
/// so a frame costs the same however long the boosters burn. Only pictures: nothing of it goes to the simulation.
/// </summary>
internal sealed class DivuvoPlaneBoosterWater
{
    public const int BoosterWaterLimit = 200, BoosterEmberLimit = 120;

    /// <summary>A jet throws water only from under this height over the sea, m, and at full speed from the lower.</summary>
    public const float JetReach = 11f, JetFull = 4f;

    /// <summary>A jet points at the sea when its way's y is below this.</summary>
    public const float JetDown = -0.3f;

    private struct Drop
    {
        public Vector2 At, Velocity;
        public float Age, Life, From, To, Gravity, Alpha, Drag, DragAlong, Angle, Spin;
    }

    private struct Ember
    {
        public Vector2 At, Velocity;
        public float Age, Life, Size;
    }

    private readonly Drop[] _drops = new Drop[BoosterWaterLimit];
    private readonly Ember[] _embers = new Ember[BoosterEmberLimit];
    private readonly Random _random;
    private int _dropNext, _emberNext, _dropsMade, _embersMade;

    public DivuvoPlaneBoosterWater(int seed = 7717) => _random = new Random(seed);

    /// <summary>The low tier: one spark a step rather than two, about half the drops of a splash.</summary>
    public bool Low { get; set; }

    /// <summary>Drops and sparks alive now.</summary>
    public (int Drops, int Embers) Alive
    {
        get
        {
            int d = 0, e = 0;
            foreach (Drop p in _drops)
            {
                d += p.Life > 0f ? 1 : 0;
            }

            foreach (Ember p in _embers)
            {
                e += p.Life > 0f ? 1 : 0;
            }

            return (d, e);
        }
    }

    /// <summary>Drops and sparks made since the start.</summary>
    public (int Drops, int Embers) Made => (_dropsMade, _embersMade);

    private float U(float a, float b) => a + ((b - a) * (float)_random.NextDouble());

    /// <summary>One trail step of a burning booster at strength (0..1): sparks from its nozzle <paramref name="nozzle"/>
    /// along the jet's way, carried with <paramref name="carrier"/>.</summary>
    public void Sparks(Vector2 nozzle, Vector2 way, Vector2 carrier, float strength)
    {
        for (int n = Low ? 1 : 2; n > 0; n--)
        {
            float j = U(-5f, 5f);
            ref Ember e = ref _embers[_emberNext];
            e = new Ember
            {
                At = nozzle + (way * U(0.8f, 4f)),
                Velocity = (4f * carrier) + (way * U(16f, 30f) * strength) + (j * new Vector2(-way.Y, way.X)),
                Life = U(0.35f, 0.7f),
                Size = U(0.35f, 0.6f),
            };
            _emberNext = (_emberNext + 1) % BoosterEmberLimit;
            _embersMade++;
        }
    }

    /// <summary>The burst of sparks a booster throws as it lights, from <paramref name="centre"/> along its jet
    /// <paramref name="way"/>, carried with <paramref name="carry"/>: 22 sparks, 10 on the low tier.</summary>
    public void IgnitionSparks(Vector2 centre, Vector2 way, Vector2 carry)
    {
        for (int n = Low ? 10 : 22; n > 0; n--)
        {
            float phi = U(0f, MathF.Tau);
            ref Ember e = ref _embers[_emberNext];
            e = new Ember
            {
                At = centre,
                Velocity = (8f * way) + carry + (new Vector2(MathF.Cos(phi), MathF.Sin(phi)) * U(14f, 30f)),
                Life = U(0.4f, 0.8f),
                Size = U(0.4f, 0.7f),
            };
            _emberNext = (_emberNext + 1) % BoosterEmberLimit;
            _embersMade++;
        }
    }

    /// <summary>One trail step of a jet over the sea at height <paramref name="sea"/>: a downward jet less than 11 m
    /// over it throws a drop, six times in ten, from where its line meets the water (faster the closer it is).</summary>
    public void Jet(Vector2 nozzle, Vector2 way, float sea, float planeVx)
    {
        float d = nozzle.Y - sea;
        if (!(way.Y < JetDown) || !float.IsFinite(sea) || !(d < JetReach) || _random.NextDouble() >= 0.6)
        {
            return;
        }

        float near = 1f - Math.Clamp((d - JetFull) / (JetReach - JetFull), 0f, 1f);
        float x = nozzle.X - (way.X * d / way.Y) + U(-1.5f, 1.5f);
        ref Drop p = ref _drops[_dropNext];
        p = new Drop
        {
            At = new Vector2(x, sea + 0.2f),
            Velocity = new Vector2((way.X * U(5f, 11f)) + (planeVx * U(0.3f, 0.6f)), (0.6f + (0.4f * near)) * U(8f, 16f)),
            Life = U(0.5f, 0.8f),
            From = U(0.3f, 0.5f),
            To = U(0.35f, 0.6f),
            Gravity = 22f,
            Alpha = 0.95f,
            Drag = 0.8f,
            DragAlong = 0.8f,
            Angle = U(0f, 360f),
            Spin = U(-40f, 40f),
        };
        _dropNext = (_dropNext + 1) % BoosterWaterLimit;
        _dropsMade++;
    }

    private void Add(Vector2 at, Vector2 velocity, float life, float from, float to, float gravity, float alpha, float drag, float dragAlong)
    {
        ref Drop p = ref _drops[_dropNext];
        p = new Drop
        {
            At = at, Velocity = velocity, Life = life, From = from, To = to, Gravity = gravity, Alpha = alpha, Drag = drag,
            DragAlong = dragAlong < 0f ? drag : dragAlong, Angle = U(0f, 360f), Spin = U(-40f, 40f),
        };
        _dropNext = (_dropNext + 1) % BoosterWaterLimit;
        _dropsMade++;
    }

    /// <summary>Drops a spent booster falling at <paramref name="vx"/> throws up where it meets the sea at
    /// <paramref name="x"/>: a tall column, a crown thrown out around it, spray, heavy lumps and foam on the water
    /// (9, 18, 22, 6 and 5 drops; 5, 9, 10, 3 and 3 on the low tier).</summary>
    public void Splash(float x, float sea, float vx)
    {
        bool low = Low;
        for (int i = low ? 5 : 9; i > 0; i--)
        {
            Add(new Vector2(x + U(-1.5f, 1.5f), sea + U(0f, 1f)), new Vector2((vx * U(0.35f, 0.6f)) + U(-3f, 3f), U(40f, 95f)),
                U(1.3f, 1.8f), U(1.4f, 2f), U(3.6f, 4.8f), 20f, 0.97f, 5f, 0.7f);
        }

        for (int i = low ? 9 : 18; i > 0; i--)
        {
            float d = U(-1f, 1f);
            float a = MathF.Sign(d) * (8f + (32f * MathF.Abs(d))) * (MathF.PI / 180f);
            float u = U(28f, 50f);
            Add(new Vector2(x + U(-1f, 1f), sea + 0.5f), (0.15f * new Vector2(vx, 0f)) + (u * new Vector2(MathF.Sin(a), MathF.Cos(a))),
                U(1f, 1.3f), U(0.35f, 0.6f), U(0.4f, 0.65f), 30f, 1f, 2.5f, -1f);
        }

        for (int i = low ? 10 : 22; i > 0; i--)
        {
            Add(new Vector2(x + U(-1f, 2f), sea + U(0.2f, 1f)), new Vector2(vx * U(0.55f, 0.9f), U(8f, 22f)),
                U(1.2f, 1.8f), U(0.4f, 0.7f), U(0.45f, 0.8f), 22f, 1f, 0.6f, -1f);
        }

        for (int i = low ? 3 : 6; i > 0; i--)
        {
            Add(new Vector2(x + U(0f, 3f), sea + U(0.5f, 1.5f)), new Vector2(vx * U(0.55f, 0.8f), U(6f, 14f)),
                U(1.4f, 1.9f), U(1.2f, 1.6f), U(2.6f, 3.4f), 14f, 0.92f, 0.5f, -1f);
        }

        for (int i = low ? 3 : 5; i > 0; i--)
        {
            Add(new Vector2(x + U(-2f, 8f), sea + 0.3f), new Vector2(vx * U(0.4f, 0.75f), 0f),
                U(1.8f, 2.4f), U(2.4f, 3f), U(4.5f, 5.5f), 0f, 0.85f, 1.2f, 0.6f);
        }
    }

    /// <summary>One frame: drops fall and slow, and those gone 0.3 m under the sea end; sparks slow and sink.</summary>
    public void Step(float dt, Func<float, float> seaAt)
    {
        if (dt <= 0f)
        {
            return;
        }

        for (int i = 0; i < BoosterWaterLimit; i++)
        {
            ref Drop p = ref _drops[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            if (p.Life <= p.Age + dt)
            {
                p.Life = 0f;
                continue;
            }

            float gx = MathF.Exp(-p.DragAlong * dt), gy = MathF.Exp(-p.Drag * dt);
            float vy = (p.Velocity.Y * gy) - (p.Gravity * dt);
            float x = p.At.X + (p.Velocity.X * gx * dt), y = p.At.Y + (vy * dt);
            if (p.Gravity > 0f && vy < 0f && y < seaAt(x) - 0.3f)
            {
                p.Life = 0f;
                continue;
            }

            p.At = new Vector2(x, y);
            p.Velocity = new Vector2(p.Velocity.X * gx, vy);
            p.Age += dt;
            p.Angle += p.Spin * dt;
        }

        float a = MathF.Exp(-1.8f * dt);
        for (int i = 0; i < BoosterEmberLimit; i++)
        {
            ref Ember e = ref _embers[i];
            if (e.Life <= 0f)
            {
                continue;
            }

            if (e.Age + dt >= e.Life)
            {
                e.Life = 0f;
                continue;
            }

            e.Velocity = new Vector2(a * e.Velocity.X, (a * e.Velocity.Y) - (5f * dt));
            e.At += e.Velocity * dt;
            e.Age += dt;
        }
    }

    /// <summary>Adds the drops (soft discs, growing from their first size to their last and fading) and the sparks
    /// (hot short streaks along their flight, cooling from white-yellow to red) to the booster's layer.</summary>
    public void Draw(DivuvoToolQuadLayer layer, in Vector4 disc, in Vector4 plain, float night)
    {
        float dim = 1f - (0.5f * Math.Clamp(night, 0f, 1f));
        foreach (Drop p in _drops)
        {
            if (p.Life > 0f)
            {
                float k = p.Age / p.Life;
                float size = p.From + ((p.To - p.From) * k);
                byte alpha = (byte)(255f * p.Alpha * (1f - (k * k)));
                layer.Add(disc, p.At, new Vector2(size), p.Angle * MathF.PI / 180f, new Color32((byte)(226 * dim), (byte)(240 * dim), (byte)(250 * dim), alpha));
            }
        }

        foreach (Ember e in _embers)
        {
            if (e.Life > 0f)
            {
                float k = e.Age / e.Life;
                float turn = MathF.Atan2(e.Velocity.Y, e.Velocity.X);
                var hot = new Color32(255, (byte)(236 - (150 * k)), (byte)(150 - (130 * k)), (byte)(255 * (1f - k)));
                layer.Add(plain, e.At, new Vector2(e.Size * (1f - (0.5f * k)), 0.06f), turn, hot);
            }
        }
    }

    public void Rebase(float offsetX)
    {
        for (int i = 0; i < BoosterWaterLimit; i++)
        {
            _drops[i].At.X += offsetX;
        }

        for (int i = 0; i < BoosterEmberLimit; i++)
        {
            _embers[i].At.X += offsetX;
        }
    }

    public void Clear()
    {
        Array.Clear(_drops);
        Array.Clear(_embers);
    }
}
