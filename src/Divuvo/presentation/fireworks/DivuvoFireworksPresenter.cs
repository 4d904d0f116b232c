/*
 * Simulates firework rockets and their stars as particles on the CPU and draws them as one mesh of
 * quads. Launch adds a rocket to the pool; Step moves all particles, has Burst put stars where a
 * rocket's life runs out, removes the dead and rewrites the mesh. A launched rocket therefore
 * becomes visible only with the next Step, which has to run every frame while a show is on. Launch
 * spacing, random state and particle arrays are shared by all shows of one instance.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// Rockets that rise from a launch point, trail sparks and burst into a ring of falling, fading stars, drawn
/// additively as one dynamic quad mesh in the sky layer. One rocket per volley, volleys at least 0.35 s apart.
/// Owns its mesh, material and scene object.
/// </summary>
public sealed class DivuvoFireworksPresenter : IDivuvoFireworksLauncher, IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickFirework";
    public const int MaxSparks = 2048;
    public const int SortingOrder = 85;
    public const double VolleyGap = 0.35;
    public const float RiseSeconds = 1.1f;
    public const float RiseSpeed = 24f;
    public const int StarsPerBurst = 48;
    public const float StarSeconds = 1.6f;

    private static readonly Color32[] s_palette =
    [
        new(255, 90, 80, 255), new(255, 210, 90, 255), new(120, 220, 255, 255), new(170, 255, 120, 255), new(255, 130, 230, 255),
    ];

    /// <summary>
    /// Parallel arrays: index i is the same particle in each, and only indices below _count are
    /// live. Code that moves or adds a particle must write all six.
    /// </summary>
    private readonly Vector2[] _position = new Vector2[MaxSparks];
    private readonly Vector2[] _velocity = new Vector2[MaxSparks];
    private readonly float[] _age = new float[MaxSparks];
    private readonly float[] _life = new float[MaxSparks];
    private readonly bool[] _rocket = new bool[MaxSparks];
    private readonly Color32[] _colour = new Color32[MaxSparks];
    private readonly SparkVertex[] _vertices = new SparkVertex[MaxSparks * 4];
    private readonly Mesh _mesh;
    private readonly DivuvoPresenterObject _view;
    /// <summary>
    /// Negative infinity makes the first launch pass the gap test at any clock.
    /// </summary>
    private double _lastLaunch = double.NegativeInfinity;
    /// <summary>
    /// NaN until the first Step, which then advances by zero instead of by the whole clock value.
    /// </summary>
    private double _clock = double.NaN;
    private int _count;
    /// <summary>
    /// State of the xorshift in Next. It must not be zero, as zero would yield zero for ever;
    /// ResetRandom sets the lowest bit for that reason.
    /// </summary>
    private uint _random = 0xfa042u;

    public DivuvoFireworksPresenter(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Shader shader = shaders.Load(ShaderPath);
        Material = new Material(shader) { Name = "Ship Fireworks", Blend = BlendMode.Additive };
        _mesh = DivuvoQuadMesh.Create("Ship Fireworks Mesh", MaxSparks,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0));
        _view = new DivuvoPresenterObject("Ship Fireworks", _mesh, Material, SortingOrder);
    }

    public Material Material { get; }

    public int SparkCount => _count;

    /// <summary>
    /// A running total of launches, not the rockets now in the air; BurstCount likewise only grows.
    /// </summary>
    public int RocketCount { get; private set; }

    public int BurstCount { get; private set; }

    private bool _horizon;
    private float _soundSeed;

    /// <summary>Restarts the random of the shows (a new session).</summary>
    public void ResetRandom(uint seed) => _random = seed | 1u;

    public bool CanLaunch(double clock) => clock - _lastLaunch >= VolleyGap;

    /// <summary>The show's sound: what (0 launch, 1 burst, 2 crackle), from the horizon, a seed.</summary>
    public Action<int, bool, float>? Sound { get; set; }

    /// <summary>Sends a rocket up from <paramref name="from"/>; <paramref name="horizon"/> when it rises far off
    /// (its launch and burst are heard softer).</summary>
    public bool Launch(double clock, Vector2 from) => Launch(clock, from, horizon: false);

    public bool Launch(double clock, Vector2 from, bool horizon)
    {
        // A refused launch leaves the clock, random state and sound untouched, so the caller can
        // try again with the same charge.
        if (!CanLaunch(clock) || _count >= MaxSparks)
        {
            return false;
        }
        _lastLaunch = clock;
        _horizon = horizon;
        Sound?.Invoke(0, horizon, _soundSeed += 1.37f);
        Add(from, new Vector2((Next() - 0.5f) * 3f, RiseSpeed), RiseSeconds * (0.85f + 0.3f * Next()), rocket: true,
            new Color32(255, 235, 200, 255));
        RocketCount++;
        return true;
    }

    /// <summary>
    /// Moves the live particles only; the mesh takes up the shift when Step next rebuilds it.
    /// </summary>
    public void Rebase(float shift)
    {
        for (int i = 0; i < _count; i++)
        {
            _position[i].X += shift;
        }
    }

    /// <summary>
    /// Lasts only until the next Step that still has live particles, as Step sets the flag again
    /// and nothing is cleared here.
    /// </summary>
    public void Hide() => _view.Renderer.Enabled = false;

    /// <summary>Advances rockets and stars to <paramref name="clock"/> seconds and rebuilds the mesh.</summary>
    public void Step(double clock)
    {
        ObjectDisposedException.ThrowIf(_view.IsDisposed, this);
        // A clock that runs backwards gives 0, and a pause of 2 s advances the show by just 0.1 s,
        // so particles don't leap.
        float dt = double.IsFinite(_clock) ? (float)Math.Clamp(clock - _clock, 0.0, 0.1) : 0f;
        _clock = clock;
        // Burst appends to the arrays during this loop. The count taken beforehand keeps new stars
        // from being moved in the frame they are born.
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            _age[i] += dt;
            _velocity[i] += new Vector2(0f, _rocket[i] ? -4f : -6f) * dt;
            // Only stars feel drag. The exponential makes the slowing independent of frame rate:
            // after 1 s about 30% of the speed is left, however many steps it took.
            _velocity[i] *= _rocket[i] ? 1f : MathF.Exp(-1.2f * dt);
            _position[i] += _velocity[i] * dt;
            if (_rocket[i] && _age[i] >= _life[i])
            {
                Burst(_position[i]);
            }
        }
        // Packs the survivors to the front in their order. Since kept never passes i, no unread
        // particle is overwritten. A burst rocket drops out here because its age has reached its
        // life.
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_age[i] >= _life[i])
            {
                continue;
            }
            _position[kept] = _position[i];
            _velocity[kept] = _velocity[i];
            _age[kept] = _age[i];
            _life[kept] = _life[i];
            _rocket[kept] = _rocket[i];
            _colour[kept] = _colour[i];
            kept++;
        }
        _count = kept;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < _count; i++)
        {
            // Lies above 0 and up to 1, as expired particles are already gone. A star halfway
            // through its life has fade 0.5, radius 0.3375 and alpha 127.
            float fade = 1f - _age[i] / _life[i];
            float r = _rocket[i] ? 0.35f : 0.45f * (0.5f + 0.5f * fade);
            Color32 c = _colour[i] with { A = (byte)Math.Clamp(_rocket[i] ? 255f : fade * 255f, 1f, 255f) };
            Vector2 p = _position[i];
            int v = 4 * i;
            _vertices[v] = new SparkVertex(new Vector3(p.X - r, p.Y - r, 0f), c, new Vector2(-1f, -1f));
            _vertices[v + 1] = new SparkVertex(new Vector3(p.X - r, p.Y + r, 0f), c, new Vector2(-1f, 1f));
            _vertices[v + 2] = new SparkVertex(new Vector3(p.X + r, p.Y + r, 0f), c, new Vector2(1f, 1f));
            _vertices[v + 3] = new SparkVertex(new Vector3(p.X + r, p.Y - r, 0f), c, new Vector2(1f, -1f));
            min = Vector2.Min(min, p - new Vector2(r));
            max = Vector2.Max(max, p + new Vector2(r));
        }
        // With no particles min and max are still infinite and would give NaN bounds.
        if (_count > 0)
        {
            _mesh.Bounds = new Bounds(new Vector3((min + max) * 0.5f, 0f), new Vector3((max - min) * 0.5f, 1f));
        }
        DivuvoQuadMesh.Show<SparkVertex>(_mesh, _vertices, _count);
        _view.Renderer.Enabled = _count > 0;
    }

    private void Burst(Vector2 at)
    {
        BurstCount++;
        // The sound's seed runs apart from the stars' random, so the show looks the same with or without it.
        float seed = _soundSeed += 1.37f;
        Sound?.Invoke(1, _horizon, seed);
        // Every other burst crackles as its stars burn out.
        if ((BurstCount & 1) == 0)
        {
            Sound?.Invoke(2, _horizon, seed);
        }

        Color32 colour = s_palette[(int)(Next() * s_palette.Length) % s_palette.Length];
        float speed = 9f + 5f * Next();
        for (int k = 0; k < StarsPerBurst; k++)
        {
            // Each star gets its own slot of 7.5 degrees and is jittered within the first half of
            // it: star 1 lies between 7.5 and 11.25 degrees.
            float angle = MathF.Tau * (k + Next() * 0.5f) / StarsPerBurst;
            (float s, float c) = MathF.SinCos(angle);
            Add(at, new Vector2(c, s) * speed * (0.8f + 0.4f * Next()), StarSeconds * (0.8f + 0.4f * Next()), rocket: false, colour);
        }
    }

    private void Add(Vector2 at, Vector2 velocity, float life, bool rocket, Color32 colour)
    {
        // A full pool silently drops the particle, so a burst near the limit shows fewer stars.
        if (_count >= MaxSparks)
        {
            return;
        }
        int i = _count++;
        _position[i] = at;
        _velocity[i] = velocity;
        _age[i] = 0f;
        _life[i] = life;
        _rocket[i] = rocket;
        _colour[i] = colour;
    }

    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        // The top 24 bits fit a float exactly, so the result is at least 0 and below 1.
        return (_random >> 8) * (1f / 16777216f);
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// The field order must match the attribute order given to the mesh in the constructor.
    /// </summary>
    private readonly record struct SparkVertex(Vector3 Position, Color32 Colour, Vector2 Corner);
}
