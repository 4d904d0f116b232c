using System.Numerics;
using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// An engine shader: its parsed source (name, uniforms with defaults, keywords) and its compiled
/// variants, one per set of enabled keywords it reacts to. Compiling waits for the first draw or
/// <see cref="IsSupported"/> query, so shaders can be parsed and inspected without a GPU. The
/// <see cref="ShaderRegistry"/> that loaded a shader owns and disposes it.
/// </summary>
public sealed class Shader : IDisposable
{
    private readonly Dictionary<ulong, ShaderVariant?> _variants = [];
    private readonly Dictionary<(ulong Mask, BlendMode Blend, int Fold), ShaderVariant?> _foldedVariants = [];
    private ColourFold? _fold;
    private ShaderSource? _foldedSource;
    private bool? _supported;
    private bool _disposed;

    public Shader(ShaderSource source, string? resourcePath = null)
    {
        Source = source ?? throw new ArgumentNullException(nameof(source));
        ResourcePath = resourcePath;
    }

    /// <summary>The name the file declares, for example "Pelwick/Sea".</summary>
    public string Name => Source.Name;

    public string? ResourcePath { get; }

    public ShaderSource Source { get; }

    /// <summary>
    /// True when the keyword-free variant compiles and links on this GPU. False without a GL
    /// context, or when <see cref="ForceUnsupported"/> is set (to exercise fallbacks).
    /// </summary>
    public bool IsSupported
    {
        get
        {
            if (ForceUnsupported || _disposed)
            {
                return false;
            }
            if (_supported is null)
            {
                if (!Raylib.IsWindowReady())
                {
                    return false;
                }
                _supported = GetVariant(0) is not null;
            }
            return _supported.Value;
        }
    }

    /// <summary>Programs compiled (or refused) so far in this process, by every shader.</summary>
    public static int ProgramsCompiled { get; private set; }

    /// <summary>The time those compiles took, milliseconds.</summary>
    public static double CompileMilliseconds { get; private set; }

    /// <summary>Told of each program compiled (the shader, its keywords and the milliseconds it took), for measuring
    /// where a first draw's compile falls; null by default.</summary>
    public static Action<Shader, IReadOnlyList<string>, double>? VariantCompiled { get; set; }

    /// <summary>True when the keyword-free variant with <paramref name="fold"/> folded in for a draw under
    /// <paramref name="blend"/> compiles and links on this GPU; false without a GL context.</summary>
    public bool IsFoldSupported(ColourFold fold, BlendMode blend) =>
        !ForceUnsupported && !_disposed && Raylib.IsWindowReady() && GetFoldedVariant(0, fold, blend) is not null;

    /// <summary>Makes <see cref="IsSupported"/> report false.</summary>
    public bool ForceUnsupported { get; set; }

    public bool HasProperty(string name) => HasProperty(ShaderProperty.PropertyToID(name));

    public bool HasProperty(int id) => Source.TryGetUniform(id, out _);

    /// <summary>The compiled program for a keyword mask (bit i = <see cref="ShaderSource.Keywords"/>[i]).</summary>
    internal ShaderVariant? GetVariant(ulong keywordMask)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_variants.TryGetValue(keywordMask, out ShaderVariant? v))
        {
            return v;
        }
        v = Compile(Source, Defines(keywordMask));
        _variants.Add(keywordMask, v);
        return v;
    }

    private List<string> Defines(ulong keywordMask)
    {
        var defines = new List<string>();
        for (int i = 0; i < Source.Keywords.Count && i < 64; i++)
        {
            if ((keywordMask & (1UL << i)) != 0)
            {
                defines.Add(Source.Keywords[i]);
            }
        }
        return defines;
    }

    private ShaderVariant? Compile(ShaderSource source, List<string> defines)
    {
        GpuContext.Require($"Shader '{Name}'");
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        ShaderVariant? v = ShaderVariant.Compile(source, defines);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        ProgramsCompiled++;
        CompileMilliseconds += ms;
        VariantCompiled?.Invoke(this, defines, ms);
        if (v is null)
        {
            Log.Warning($"DIVUVO_RENDER shader_compile_failed shader={Name} path={ResourcePath ?? "none"} keywords={string.Join(',', defines)}");
        }
        return v;
    }

    /// <summary>The compiled program for a keyword mask with <paramref name="fold"/> folded in (with its keywords on
    /// now) for a draw under <paramref name="blend"/>. One fold at a time: another one drops the programs of the one
    /// before.</summary>
    internal ShaderVariant? GetFoldedVariant(ulong keywordMask, ColourFold fold, BlendMode blend)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int foldMask = fold.KeywordMask & 0xFF;
        if (ReferenceEquals(fold, _fold) && _foldedVariants.TryGetValue((keywordMask, blend, foldMask), out ShaderVariant? v))
        {
            return v;
        }
        ShaderSource folded = FoldedSource(fold);
        List<string> defines = Defines(keywordMask);
        defines.Add(ColourFold.BlendKeyword(blend));
        for (int i = 0; i < fold.Keywords.Count; i++)
        {
            if ((foldMask & (1 << i)) != 0)
            {
                defines.Add(fold.Keywords[i]);
            }
        }
        v = Compile(folded, defines);
        _foldedVariants.Add((keywordMask, blend, foldMask), v);
        return v;
    }

    /// <summary>Compiles the folded program for the fold's present switches if it is not there yet; true when it did.</summary>
    internal bool WarmFoldedVariant(ulong keywordMask, ColourFold fold, BlendMode blend)
    {
        if (_disposed || HasFoldedVariant(keywordMask, fold, blend, fold.KeywordMask))
        {
            return false;
        }
        GetFoldedVariant(keywordMask, fold, blend);
        return true;
    }

    /// <summary>Whether the folded program for <paramref name="foldMask"/> was made (or found not to compile).</summary>
    public bool HasFoldedVariant(ulong keywordMask, ColourFold fold, BlendMode blend, int foldMask) =>
        ReferenceEquals(fold, _fold) && _foldedVariants.ContainsKey((keywordMask, blend, foldMask & 0xFF));

    /// <summary>This shader's source with <paramref name="fold"/> in it (see <see cref="ShaderSource.WithFold"/>).</summary>
    public ShaderSource FoldedSource(ColourFold fold)
    {
        ArgumentNullException.ThrowIfNull(fold);
        if (!ReferenceEquals(fold, _fold))
        {
            foreach (ShaderVariant? old in _foldedVariants.Values)
            {
                old?.Unload();
            }
            _foldedVariants.Clear();
            _foldedSource = Source.WithFold(fold);
            _fold = fold;
        }
        return _foldedSource!;
    }

    /// <summary>Mask of the keywords in <paramref name="a"/> or <paramref name="b"/> that this shader reacts to.</summary>
    internal ulong KeywordMask(HashSet<string>? a, HashSet<string>? b)
    {
        ulong mask = 0;
        IReadOnlyList<string> kws = Source.Keywords;
        for (int i = 0; i < kws.Count && i < 64; i++)
        {
            if ((a is not null && a.Contains(kws[i])) || (b is not null && b.Contains(kws[i])))
            {
                mask |= 1UL << i;
            }
        }
        return mask;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (ShaderVariant? v in _variants.Values.Concat(_foldedVariants.Values))
        {
            v?.Unload();
        }
        _variants.Clear();
        _foldedVariants.Clear();
    }

    // Global values and keywords, seen by every shader that declares them.

    public static int PropertyToID(string name) => ShaderProperty.PropertyToID(name);

    public static void SetGlobalFloat(int id, float value) => SetGlobalVector(id, new Vector4(value, 0f, 0f, 0f));
    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);
    public static void SetGlobalVector(int id, Vector4 value)
    {
        lock (ShaderGlobals.Gate)
        {
            ShaderGlobals.Values.SetVector(id, value);
        }
    }

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);
    public static void SetGlobalColor(int id, Color value) => SetGlobalVector(id, value.ToVector4());
    public static void SetGlobalColor(string name, Color value) => SetGlobalColor(PropertyToID(name), value);
    public static void SetGlobalTexture(int id, Texture? value)
    {
        lock (ShaderGlobals.Gate)
        {
            ShaderGlobals.Values.SetTexture(id, value);
        }
    }

    public static void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(PropertyToID(name), value);
    public static void SetGlobalMatrix(int id, in Matrix4x4 value)
    {
        lock (ShaderGlobals.Gate)
        {
            ShaderGlobals.Values.SetMatrix(id, value);
        }
    }

    public static void SetGlobalVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        lock (ShaderGlobals.Gate)
        {
            ShaderGlobals.Values.SetVectorArray(id, values);
        }
    }

    public static void SetGlobalVectorArray(string name, ReadOnlySpan<Vector4> values) => SetGlobalVectorArray(PropertyToID(name), values);

    public static float GetGlobalFloat(int id) => GetGlobalVector(id).X;
    public static Vector4 GetGlobalVector(int id)
    {
        lock (ShaderGlobals.Gate)
        {
            return ShaderGlobals.Values.TryGetVector(id, out Vector4 v) ? v : Vector4.Zero;
        }
    }

    public static Texture? GetGlobalTexture(int id)
    {
        lock (ShaderGlobals.Gate)
        {
            return ShaderGlobals.Values.TryGetTexture(id, out Texture? t) ? t : null;
        }
    }

    public static void EnableKeyword(string keyword) => ShaderGlobals.SetKeyword(keyword, true);
    public static void DisableKeyword(string keyword) => ShaderGlobals.SetKeyword(keyword, false);
    public static bool IsKeywordEnabled(string keyword) => ShaderGlobals.HasKeyword(keyword);

    /// <summary>Forgets every global value and keyword.</summary>
    public static void ResetGlobals() => ShaderGlobals.Reset();
}
