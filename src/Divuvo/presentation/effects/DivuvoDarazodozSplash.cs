using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// A small pool of water splashes, water columns and fireballs drawn as GPU explosion particles: the sea beasts throw
/// up their water with it, and the explosive tools reuse it for their fireballs and sea columns. At most 24 live at
/// once; a new one pushes out the oldest. Each splash is two texels of a float data texture read by the explosion
/// shader (centre, half size, progress; style, seed, sea level), drawn straight into the frame at the layer's sorting
/// order rather than through the half-resolution pass, so every layer sits where its owner puts it.
/// The pool itself lives on the CPU: without a window (tests, benchmarks) splashes are added, aged and staged all the
/// same, and only the upload and the renderer are missing.
/// </summary>
public sealed class DivuvoDarazodozSplash : IDisposable
{
    public const int MaxSplashes = 24;
    public const int DefaultSortingOrder = 39;
    public const string DefaultName = "Darazodoz Water (Runtime)";

    /// <summary>A splash of size s (metres from the sea to the top of its water) has half size s / 2.8875, so its
    /// water, 2.75 radii of 1.05 half sizes high, reaches s.</summary>
    public const float SizePerHalfSize = 2.8875f;

    public const float MinHalfSize = 0.5f;
    public const float MinLife = 0.2f;

    /// <summary>Explosion styles of the shader: 1 a fireball, 4 a low dome of white water, 5 a tall water column.</summary>
    public const uint FireballStyle = 1, SplashStyle = 4, ColumnStyle = 5;

    private static readonly int s_data = ShaderProperty.PropertyToID("_ExplosionData");
    private static readonly int s_dataSize = ShaderProperty.PropertyToID("_ExplosionDataSize");
    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");
    private static readonly int s_coverageRoot = ShaderProperty.PropertyToID("_PelwickCoverageRoot");

    // The water first, then the fireball cell, then its flash, as the explosion shader codes its part quads.
    private static readonly float[] s_partCodes = [1f, 0f, 2f];

    private readonly Splash[] _splashes = new Splash[MaxSplashes];
    private readonly Func<float, float>? _seaLevelAt;
    private readonly DivuvoGpuParticleSlot _slot;
    private readonly Material? _material;
    private readonly GameObject? _owner;
    private readonly MeshRenderer? _renderer;
    private float _seed = 0.173f;
    private bool _disposed;

    private struct Splash
    {
        public Vector2 At;
        public float Half, Life, Age, Seed;
        public uint Style;
    }

    private DivuvoDarazodozSplash(Func<float, float>? seaLevelAt, Material? material, Transform? parent, int sortingOrder, string name)
    {
        _seaLevelAt = seaLevelAt;
        _slot = new DivuvoGpuParticleSlot(DivuvoGpuExplosions.TexelsPerExplosion, MaxSplashes, name + " Data",
            new DivuvoNumberedQuads(name + " Quads", s_partCodes, fanSplit: false, MaxSplashes, MaxSplashes), s_data, s_dataSize);
        Name = name;
        SortingOrder = sortingOrder;
        if (material is null)
        {
            return;
        }

        _material = material;
        _owner = new GameObject(name);
        if (parent is not null)
        {
            _owner.Transform.SetParent(parent, worldPositionStays: false);
        }

        _renderer = _owner.AddComponent<MeshRenderer>();
        _renderer.SharedMaterial = material;
        _renderer.SortingOrder = sortingOrder;
        _renderer.SetPropertyBlock(_slot.Properties);
        _renderer.Enabled = false;
    }

    public string Name { get; }

    public int SortingOrder { get; }

    /// <summary>Live splashes.</summary>
    public int Count { get; private set; }

    /// <summary>Splashes pushed out by newer ones since the layer was made.</summary>
    public int Pushed { get; private set; }

    /// <summary>True when the layer draws on a graphics device.</summary>
    public bool HasRenderer => _renderer is not null;

    /// <summary>True while the renderer draws this frame's splashes.</summary>
    public bool Drawing => _renderer is { Enabled: true };

    /// <summary>The texels staged by the last <see cref="Step"/>, two per splash.</summary>
    public ReadOnlySpan<Vector4> Texels => _slot.Staging[..(DivuvoGpuExplosions.TexelsPerExplosion * _slot.Count)];

    public MeshRenderer? Renderer => _renderer;

    /// <summary>The splash layer with the explosion pictures, or null when the device cannot draw GPU particles.
    /// Without <paramref name="shaders"/> (no window) the layer keeps its splashes on the CPU only.</summary>
    /// <param name="seaLevelAt">The undisturbed sea height at a world x, or null: water then rises from the point given.</param>
    public static DivuvoDarazodozSplash? TryCreate(Transform? parent, ShaderRegistry? shaders, DivuvoEffectTextureSet? textures,
        Func<float, float>? seaLevelAt, int sortingOrder = DefaultSortingOrder, string name = DefaultName)
    {
        if (shaders is null)
        {
            return new DivuvoDarazodozSplash(seaLevelAt, null, parent, sortingOrder, name);
        }

        Shader? shader = shaders.TryLoad(DivuvoGpuExplosions.ShaderPath);
        if (textures is null || !DivuvoSmokeParticles.IsSupported(shader))
        {
            return null;
        }

        var material = new Material(shader!) { Name = name + " Material", Blend = BlendMode.Alpha };
        material.SetTexture("_ExplosionBook", textures.ExplosionFlipbook);
        material.SetTexture("_ExplosionAtlas", textures.ExplosionAtlas);
        // Drawn straight into the frame, not into the half-resolution target that stores roots of coverage.
        material.SetFloat(s_coverageRoot, 0f);
        return new DivuvoDarazodozSplash(seaLevelAt, material, parent, sortingOrder, name);
    }

    /// <summary>One water splash (a low dome) or column at a point; <paramref name="size"/> is how high its water
    /// reaches in metres, <paramref name="life"/> its seconds.</summary>
    public void Add(Vector2 at, float size, float life, bool column) =>
        Push(at, size / SizePerHalfSize, life, column ? ColumnStyle : SplashStyle);

    /// <summary>One explosion particle of a blast style (1 a fireball) of a half size in metres.</summary>
    public void AddBook(Vector2 at, float halfSize, float life, uint type) => Push(at, halfSize, life, type);

    private void Push(Vector2 at, float half, float life, uint style)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
        {
            return;
        }

        if (Count == MaxSplashes)
        {
            Array.Copy(_splashes, 1, _splashes, 0, MaxSplashes - 1);
            Count--;
            Pushed++;
        }

        _seed = (_seed + 0.618034f) % 1f;
        _splashes[Count++] = new Splash
        {
            At = at, Half = float.IsFinite(half) ? MathF.Max(half, MinHalfSize) : MinHalfSize, Life = float.IsFinite(life) ? MathF.Max(life, MinLife) : MinLife,
            Seed = _seed, Style = style,
        };
    }

    /// <summary>Ages the splashes by <paramref name="seconds"/>, drops those that ran their life and draws the rest
    /// lit by the daylight (0 to 1) over the night tint.</summary>
    public void Step(float seconds, float daylight, Vector4 nightTint)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        float dt = float.IsFinite(seconds) ? MathF.Max(seconds, 0f) : 0f;
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            Splash s = _splashes[i];
            s.Age += dt;
            if (s.Age < s.Life)
            {
                _splashes[kept++] = s;
            }
        }

        Count = kept;
        if (Count == 0 && _slot.Count == 0)
        {
            return;
        }

        _slot.Begin();
        for (int i = 0; i < Count; i++)
        {
            Stage(_splashes[i]);
        }

        if (_renderer is null)
        {
            return;
        }

        _material!.SetFloat(s_daylight, Math.Clamp(daylight, 0f, 1f));
        _material.SetVector(s_nightTint, nightTint);
        _slot.Commit();
        _renderer.Mesh = _slot.Quads.Mesh;
        _renderer.Enabled = Count > 0;
    }

    private void Stage(in Splash s)
    {
        Span<Vector4> texels = _slot.Append();
        bool water = s.Style >= SplashStyle;
        float sea = float.NaN;
        if (water)
        {
            // Water rises from the sea under the splash, or from the point itself where no sea is known.
            sea = _seaLevelAt is { } seaAt ? seaAt(s.At.X) : float.NaN;
            if (!float.IsFinite(sea))
            {
                sea = s.At.Y;
            }
        }
        else if (_seaLevelAt is { } seaAt)
        {
            sea = seaAt(s.At.X);
        }

        bool hasSea = float.IsFinite(sea);
        texels[0] = new Vector4(s.At.X, water ? sea : s.At.Y, s.Half, Math.Clamp(s.Age / s.Life, 0f, 1f));
        texels[1] = new Vector4(s.Style, s.Seed, hasSea ? sea : DivuvoGpuExplosions.MissingSeaLevel, hasSea ? 1f : 0f);
    }

    /// <summary>Empties the layer at once.</summary>
    public void Clear()
    {
        Count = 0;
        _slot.Begin();
        if (_renderer is not null)
        {
            _slot.Commit();
            _renderer.Enabled = false;
        }
    }

    /// <summary>Shifts every live splash in x when the world is rebased.</summary>
    public void Rebase(float offsetX)
    {
        for (int i = 0; i < Count; i++)
        {
            _splashes[i].At.X += offsetX;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_owner is not null)
        {
            EngineObject.Destroy(_owner);
        }

        _slot.Dispose();
    }
}
