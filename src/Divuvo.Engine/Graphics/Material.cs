using System.Numerics;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// A shader plus the values set on it, kept on the CPU and bound at each draw. Reading a
/// property returns the value set here, else the shader's declared default (its GLSL
/// initialiser), else zero. Keywords select the compiled variant. A material owns no GPU
/// object: the textures it points at belong to whoever made them.
/// </summary>
public sealed class Material
{
    private static readonly int s_mainTex = ShaderProperty.PropertyToID("_MainTex");
    private static readonly int s_mainTexSt = ShaderProperty.PropertyToID("_MainTex_ST");
    private static readonly int s_color = ShaderProperty.PropertyToID("_Color");

    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    private ulong _cachedMask;
    private int _cachedMaskVersion = -1;
    private int _cachedGlobalVersion = -1;
    private int _keywordVersion;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader, values, keywords and state.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        Bag.CopyFrom(source.Bag);
        _keywords.UnionWith(source._keywords);
        RenderQueue = source.RenderQueue;
        Blend = source.Blend;
        OnlyOver = source.OnlyOver;
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            _keywordVersion++;
        }
    }

    /// <summary>Second sort key after the renderer's sorting order (3000 = transparent).</summary>
    public int RenderQueue { get; set; } = 3000;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>When set, the material lands only on the pixels that the pass's draws of these sorting orders touched,
    /// where the camera's target has a stencil (elsewhere it lands everywhere, as without it). For a layer that changes
    /// nothing over what lies under the span: see-through water over water of its own colour, say.</summary>
    public SortingOrderSpan? OnlyOver { get; set; }

    internal ShaderPropertyBag Bag { get; } = new();

    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(int id) => _shader.HasProperty(id);
    public bool HasProperty(string name) => _shader.HasProperty(name);

    public void SetFloat(int id, float value) => Bag.SetVector(id, new Vector4(value, 0f, 0f, 0f));
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.PropertyToID(name), value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetVector(int id, Vector4 value) => Bag.SetVector(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Bag.SetVector(id, value.ToVector4());
    public void SetColor(string name, Color value) => SetColor(ShaderProperty.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Bag.SetTexture(id, value);
    public void SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.PropertyToID(name), value);
    public void SetMatrix(int id, in Matrix4x4 value) => Bag.SetMatrix(id, value);
    public void SetMatrix(string name, in Matrix4x4 value) => SetMatrix(ShaderProperty.PropertyToID(name), value);
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) => Bag.SetVectorArray(id, values);
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => SetVectorArray(ShaderProperty.PropertyToID(name), values);

    /// <summary>The pictures this material samples that still wait for their first use.</summary>
    public IEnumerable<Texture2D> PicturesWaitingForFirstUse()
    {
        for (int i = 0; i < Bag.Count; i++)
        {
            ShaderPropertyBag.Slot slot = Bag.SlotAt(i);
            if (slot.Kind == ShaderPropertyBag.Kind.Texture && slot.Texture is Texture2D { WaitsForFirstUse: true, IsDisposed: false } picture)
            {
                yield return picture;
            }
        }
    }

    public float GetFloat(int id) => GetVector(id).X;
    public float GetFloat(string name) => GetFloat(ShaderProperty.PropertyToID(name));
    public int GetInt(int id) => (int)GetFloat(id);
    public Color GetColor(int id) => Color.FromVector4(GetVector(id));
    public Color GetColor(string name) => GetColor(ShaderProperty.PropertyToID(name));
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.PropertyToID(name));

    public Vector4 GetVector(int id)
    {
        if (Bag.TryGetVector(id, out Vector4 v))
        {
            return v;
        }
        return _shader.Source.TryGetUniform(id, out ShaderUniform u) ? u.Default : Vector4.Zero;
    }

    public Texture? GetTexture(int id) => Bag.TryGetTexture(id, out Texture? t) ? t : null;
    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.PropertyToID(name));
    public Matrix4x4 GetMatrix(int id) => Bag.TryGetMatrix(id, out Matrix4x4 m) ? m : Matrix4x4.Identity;

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture(s_mainTex);
        set => SetTexture(s_mainTex, value);
    }

    /// <summary>Scale of "_MainTex" (xy of "_MainTex_ST"; the default is 1, 1).</summary>
    public Vector2 MainTextureScale
    {
        get
        {
            Vector4 st = MainTextureSt();
            return new Vector2(st.X, st.Y);
        }
        set
        {
            Vector4 st = MainTextureSt();
            Bag.SetVector(s_mainTexSt, new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    /// <summary>Offset of "_MainTex" (zw of "_MainTex_ST").</summary>
    public Vector2 MainTextureOffset
    {
        get
        {
            Vector4 st = MainTextureSt();
            return new Vector2(st.Z, st.W);
        }
        set
        {
            Vector4 st = MainTextureSt();
            Bag.SetVector(s_mainTexSt, new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    /// <summary>"_Color"; white unless the shader or material says otherwise.</summary>
    public Color Color
    {
        get => Bag.TryGetVector(s_color, out Vector4 v) ? Color.FromVector4(v)
            : _shader.Source.TryGetUniform(s_color, out ShaderUniform u) && u.HasInitializer ? Color.FromVector4(u.Default) : Color.White;
        set => SetColor(s_color, value);
    }

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        if (_keywords.Add(keyword))
        {
            _keywordVersion++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            _keywordVersion++;
        }
    }

    public void SetKeyword(string keyword, bool enabled)
    {
        if (enabled)
        {
            EnableKeyword(keyword);
        }
        else
        {
            DisableKeyword(keyword);
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IReadOnlyCollection<string> EnabledKeywords => _keywords;

    /// <summary>The variant mask for the current material and global keywords (cached until either changes).</summary>
    internal ulong VariantMask()
    {
        if (_cachedMaskVersion != _keywordVersion || _cachedGlobalVersion != ShaderGlobals.KeywordVersion)
        {
            lock (ShaderGlobals.Gate)
            {
                _cachedMask = _shader.KeywordMask(_keywords, ShaderGlobals.Keywords);
                _cachedGlobalVersion = ShaderGlobals.KeywordVersion;
            }

            _cachedMaskVersion = _keywordVersion;
        }
        return _cachedMask;
    }

    private Vector4 MainTextureSt()
    {
        if (Bag.TryGetVector(s_mainTexSt, out Vector4 st))
        {
            return st;
        }
        return _shader.Source.TryGetUniform(s_mainTexSt, out ShaderUniform u) && u.HasInitializer ? u.Default : new Vector4(1f, 1f, 0f, 0f);
    }
}
