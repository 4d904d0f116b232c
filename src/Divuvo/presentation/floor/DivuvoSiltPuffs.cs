using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation;

/// <summary>
/// The clouds that rise where a hull strikes the sea floor: soft silt clouds under water, dust clouds where the bed
/// lies dry, and small grains thrown up with them. Each seabed impact makes one burst; puffs and grains age on the
/// simulation clock and are drawn as one mesh of up to 160 quads, the shader shaping each cloud from what its quad
/// carries (corner, life, look, kind, opacity and the ground under its edges).
/// </summary>
public sealed class DivuvoSiltPuffs : IDisposable
{
    public const int PuffCapacity = 64;
    public const int GrainCapacity = 96;
    public const int QuadCapacity = 160;
    public const int SortingOrder = 35;
    public const string ShaderResourcePath = "Shaders/Pelwick/PelwickSilt";
    public const string BookResourcePath = "Vfx/pelwick_silt_book";
    public const int SiltKind = 0, DustKind = 1, GrainKind = 2;
    public const float WaterDrag = 1.5f, AirDrag = 2.2f;
    public const float DustFall = 1.6f;
    public const float GrainWaterDrag = 3f, GrainSinking = 4f, GrainGravity = 9.8f;
    public const float MinHalfPixels = 3f;
    public const float GrainHalfSize = 0.06f, MinGrainPixels = 1.2f;

    private static readonly int s_ambient = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_moonlight = ShaderProperty.PropertyToID("_PelwickNightTint");

    private interface IAging
    {
        float Spent { get; }
    }

    public struct Puff : IAging
    {
        public Vector2 Base;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float StartHalfWidth;
        public float EndHalfWidth;
        public float Opacity;
        public int Look;
        public int Kind;

        readonly float IAging.Spent => Age / Life;
    }

    public struct Grain : IAging
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public int Kind;

        readonly float IAging.Spent => Age / Life;
    }

    /// <summary>One corner of a quad: its place, (u, v, life fraction, look) and (kind, opacity, ground, 0).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Corner
    {
        public Vector3 Position;
        public Vector4 Shape;
        public Vector4 Look;
    }

    private readonly Puff[] _puffs = new Puff[PuffCapacity];
    private readonly Grain[] _grains = new Grain[GrainCapacity];
    private readonly Corner[] _corners = new Corner[QuadCapacity * 4];
    private readonly Mesh? _mesh;
    private readonly DivuvoPresenterObject? _view;
    private readonly Texture2D? _book;
    private int _puffCount, _grainCount, _drawnQuads;
    private double _clock = double.NaN;
    private uint _random = 0x6A09E667u;
    private bool _disposed;

    /// <summary>The drawn clouds: loads the silt shader and the silt book.</summary>
    public DivuvoSiltPuffs(ShaderRegistry shaders, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(resources);
        Shader shader = shaders.TryLoad(ShaderResourcePath) ?? throw new InvalidOperationException("Missing shader: " + ShaderResourcePath);
        try
        {
            _book = Texture2D.Load(resources, BookResourcePath);
        }
        catch (Exception failure) when (failure is FileNotFoundException or InvalidDataException or DirectoryNotFoundException)
        {
            throw new InvalidOperationException("Missing texture: " + BookResourcePath, failure);
        }
        _book.WrapMode = TextureWrapMode.Clamp;
        Material = new Material(shader) { Name = "Pelwick Silt Material", Blend = BlendMode.Alpha };
        Material.SetTexture("_SiltBook", _book);
        _mesh = DivuvoQuadMesh.CreateLeftRightOrder("Pelwick Silt Puff Quads", QuadCapacity,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 0));
        _mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f));
        _view = new DivuvoPresenterObject("Pelwick Silt Clouds", _mesh, Material, SortingOrder);
    }

    /// <summary>Clouds that are stepped and laid out but never drawn (no window needed).</summary>
    internal DivuvoSiltPuffs()
    {
    }

    public Material? Material { get; }

    /// <summary>World metres per screen pixel, so the smallest clouds and grains stay visible.</summary>
    public float PixelSize { get; set; }

    /// <summary>The ground height under x (the silt); clouds and grains are cut off below it.</summary>
    public Func<float, float>? GroundAt { get; set; }

    /// <summary>The world's gravity against the Earth's, for grains flying through the air.</summary>
    public float GravityShare { get; set; } = 1f;

    public int SpawnedPuffs { get; private set; }

    public int SpawnedGrains { get; private set; }

    /// <summary>The most puffs alive at once.</summary>
    public int PeakPuffs { get; private set; }

    public int PuffCount => _puffCount;

    public int GrainCount => _grainCount;

    public ReadOnlySpan<Puff> Puffs => _puffs.AsSpan(0, _puffCount);

    public ReadOnlySpan<Grain> Grains => _grains.AsSpan(0, _grainCount);

    /// <summary>The quads laid out by the last update, four corners each.</summary>
    public ReadOnlySpan<Corner> Corners => _corners.AsSpan(0, _drawnQuads * 4);

    public int DrawnQuads => _drawnQuads;

    /// <summary>One burst at an impact of <paramref name="strength"/> (0..1) made of <paramref name="contacts"/>
    /// contacts over half a width of <paramref name="spread"/>; <paramref name="dry"/> when the bed lies in the air.</summary>
    public void EmitImpact(float x, float y, float strength, float spread, int contacts, bool dry)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return;
        }
        float f = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 0f;
        float h = Math.Clamp((contacts - 1) / 5f, 0f, 1f);
        int kind = dry ? DustKind : SiltKind;

        var main = new Puff { Base = new Vector2(x, y), Kind = kind };
        main.EndHalfWidth = (10f * f + 4f + 6f * h) * Jitter(0.15f);
        main.Velocity = new Vector2((2f * Next() - 1f) * 0.3f, (dry ? 0.9f : 0.35f) + 0.9f * f);
        main.Life = (dry ? 0.8f * f + 1.2f : 1.8f * f + 2.2f) * Jitter(0.12f);
        main.Look = (int)(4f * Next());
        main.StartHalfWidth = 0.3f * main.EndHalfWidth;
        main.Opacity = (dry ? 0.6f : 0.8f) + 0.2f * f;
        AddPuff(main);

        if (spread > 2.5f || f > 0.35f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var puff = new Puff { Base = new Vector2(x + side * (0.7f * spread + main.StartHalfWidth), y), Kind = kind };
                puff.EndHalfWidth = (0.15f * f + 0.5f) * main.EndHalfWidth * Jitter(0.15f);
                puff.Velocity = new Vector2(side * (2.4f * f + 0.7f) * Jitter(0.2f), 0.35f * f + 0.15f);
                puff.Life = (dry ? 0.5f * f + 1f : 1.2f * f + 1.6f) * Jitter(0.15f);
                puff.Look = (int)(4f * Next());
                puff.StartHalfWidth = 0.35f * puff.EndHalfWidth;
                puff.Opacity = (dry ? 0.45f : 0.6f) + 0.3f * f;
                AddPuff(puff);
            }
        }

        int grains = (int)MathF.Round(9f * f + 2f * h, MidpointRounding.ToEven) + 3;
        float reach = MathF.Max(float.IsFinite(spread) ? spread : 0f, 0.6f);
        for (int g = 0; g < grains; g++)
        {
            float direction = 1.5708f + (2f * Next() - 1f);
            float speed = (dry ? 5f * f + 3f : 3.4f * f + 1.6f) * (1f + 0.4f * (2f * Next() - 1f));
            float offset = reach * (2f * Next() - 1f);
            float life = (dry ? 0.7f : 1.0f) * (1f + 0.3f * (2f * Next() - 1f));
            AddGrain(new Grain
            {
                Position = new Vector2(x + offset, y + 0.1f),
                Velocity = speed * new Vector2(MathF.Cos(direction), MathF.Sin(direction)),
                Life = life,
                Kind = dry ? 1 : 0,
            });
        }
    }

    /// <summary>Ages and moves everything to <paramref name="clock"/> (simulation seconds) and lays out the quads; a
    /// clock that runs backwards or jumps by more than a quarter second drops everything.</summary>
    public void Update(double clock)
    {
        double dt = double.IsNaN(_clock) ? 0 : clock - _clock;
        _clock = clock;
        if (dt < 0 || dt > 0.25 || !double.IsFinite(dt))
        {
            _puffCount = 0;
            _grainCount = 0;
            dt = 0;
        }
        float step = (float)dt;
        int kept = 0;
        for (int i = 0; i < _puffCount; i++)
        {
            Puff p = _puffs[i];
            p.Age += step;
            if (p.Life <= p.Age)
            {
                continue;
            }
            float d = MathF.Max(0f, 1f - step * (p.Kind == DustKind ? AirDrag : WaterDrag));
            p.Velocity.X *= d;
            p.Velocity.Y = p.Velocity.Y * d - (p.Kind == DustKind ? DustFall * step : 0f);
            p.Base += p.Velocity * step;
            _puffs[kept++] = p;
        }
        _puffCount = kept;
        kept = 0;
        for (int i = 0; i < _grainCount; i++)
        {
            Grain g = _grains[i];
            g.Age += step;
            if (g.Life <= g.Age)
            {
                continue;
            }
            if (g.Kind == 1)
            {
                g.Velocity.Y += step * GravityShare * -GrainGravity;
            }
            else
            {
                g.Velocity *= MathF.Max(0f, 1f - GrainWaterDrag * step);
                g.Velocity.Y -= GrainSinking * step;
            }
            g.Position += g.Velocity * step;
            _grains[kept++] = g;
        }
        _grainCount = kept;
        Rebuild();
    }

    /// <summary>Lights the clouds like the scene: the daylight share and the night's tint.</summary>
    public void SetLight(float ambient, Vector4 moonlight)
    {
        Material?.SetFloat(s_ambient, float.IsFinite(ambient) ? ambient : 1f);
        Material?.SetVector(s_moonlight, moonlight);
    }

    public void Clear()
    {
        _puffCount = 0;
        _grainCount = 0;
        Rebuild();
    }

    public void ResetCounters()
    {
        SpawnedPuffs = 0;
        SpawnedGrains = 0;
        PeakPuffs = 0;
    }

    /// <summary>The ground under x, or <paramref name="fallback"/> without a ground or where it is not finite.</summary>
    public float GroundUnder(float x, float fallback)
    {
        if (GroundAt is null)
        {
            return fallback;
        }
        float ground = GroundAt(x);
        return float.IsFinite(ground) ? ground : fallback;
    }

    /// <summary>A draw in [0, 1) from the clouds' own xorshift.</summary>
    public float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    /// <summary>1 ± <paramref name="spread"/>.</summary>
    public float Jitter(float spread) => 1f + (2f * Next() - 1f) * spread;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _view?.Dispose();
        _book?.Dispose();
    }

    private void AddPuff(in Puff puff)
    {
        SpawnedPuffs++;
        if (_puffCount < PuffCapacity)
        {
            _puffs[_puffCount++] = puff;
            PeakPuffs = Math.Max(PeakPuffs, _puffCount);
            return;
        }
        _puffs[MostSpent<Puff>(_puffs)] = puff;
    }

    private void AddGrain(in Grain grain)
    {
        SpawnedGrains++;
        if (_grainCount < GrainCapacity)
        {
            _grains[_grainCount++] = grain;
            return;
        }
        _grains[MostSpent<Grain>(_grains)] = grain;
    }

    // The particle nearest the end of its life (the first on a tie): the one a full pool gives up.
    private static int MostSpent<T>(ReadOnlySpan<T> particles)
        where T : struct, IAging
    {
        int oldest = 0;
        float most = float.NegativeInfinity;
        for (int i = 0; i < particles.Length; i++)
        {
            float spent = particles[i].Spent;
            if (spent > most)
            {
                most = spent;
                oldest = i;
            }
        }
        return oldest;
    }

    private void Rebuild()
    {
        if (_disposed)
        {
            return;
        }
        int quads = _puffCount + _grainCount;
        if (_view is not null)
        {
            _view.Renderer.Enabled = quads > 0;
        }
        if (quads == 0 && _drawnQuads == 0)
        {
            return;
        }
        float pixel = float.IsFinite(PixelSize) ? MathF.Max(PixelSize, 0f) : 0f;
        for (int q = 0; q < _puffCount; q++)
        {
            ref readonly Puff p = ref _puffs[q];
            float t = p.Age / p.Life;
            float grow = Math.Clamp(1f - (1f - t) * (1f - t), 0f, 1f);
            float w = MathF.Max(p.StartHalfWidth + (p.EndHalfWidth - p.StartHalfWidth) * grow, MinHalfPixels * pixel);
            float left = p.Base.X - w, right = p.Base.X + w;
            float bottom = p.Base.Y - 0.2f * w, top = bottom + 1.45f * w;
            float opacity = p.Opacity * MathF.Pow(1f - t, 0.7f) * Math.Clamp(t / 0.06f, 0f, 1f);
            WriteQuad(q, left, right, bottom, top, t, p.Look, p.Kind, opacity, GroundUnder(left, p.Base.Y), GroundUnder(right, p.Base.Y));
        }
        float s = MathF.Max(MinGrainPixels * pixel, GrainHalfSize);
        for (int i = 0; i < _grainCount; i++)
        {
            ref readonly Grain g = ref _grains[i];
            float t = g.Age / g.Life;
            float ground = GroundUnder(g.Position.X, g.Position.Y - 100f);
            float opacity = (1f - t * t) * Math.Clamp(t / 0.05f, 0f, 1f) * 0.9f;
            WriteQuad(_puffCount + i, g.Position.X - s, g.Position.X + s, g.Position.Y - s, g.Position.Y + s, t, 0, GrainKind, opacity, ground, ground);
        }
        int upload = Math.Max(quads, _drawnQuads);
        _corners.AsSpan(quads * 4, (upload - quads) * 4).Clear();
        if (_mesh is not null)
        {
            _mesh.SetVertexBufferData<Corner>(_corners, 0, 0, upload * 4);
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, quads * 6, 0, _corners.Length));
        }
        _drawnQuads = quads;
    }

    // Corners left-bottom, left-top, right-bottom, right-top.
    private void WriteQuad(int q, float left, float right, float bottom, float top, float life, int look, int kind, float opacity,
        float groundLeft, float groundRight)
    {
        int v = 4 * q;
        var leftLook = new Vector4(kind, opacity, groundLeft, 0f);
        var rightLook = new Vector4(kind, opacity, groundRight, 0f);
        _corners[v] = new Corner { Position = new Vector3(left, bottom, 0f), Shape = new Vector4(0f, 0f, life, look), Look = leftLook };
        _corners[v + 1] = new Corner { Position = new Vector3(left, top, 0f), Shape = new Vector4(0f, 1f, life, look), Look = leftLook };
        _corners[v + 2] = new Corner { Position = new Vector3(right, bottom, 0f), Shape = new Vector4(1f, 0f, life, look), Look = rightLook };
        _corners[v + 3] = new Corner { Position = new Vector3(right, top, 0f), Shape = new Vector4(1f, 1f, life, look), Look = rightLook };
    }
}
