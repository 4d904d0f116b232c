using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Lights;

/// <summary>
/// Explosions, lightning strikes and ship fires lighting up what is round them, most plainly at night. Each frame the
/// light candidates of the native render streams (and of whoever installed <see cref="ExtraLights"/>) are gathered; the
/// strongest few are published to every shader as point lights, and all of them are baked into a 128 × 64 light grid
/// laid over the camera's view, so a shader can light any pixel with one texture read. Everything is allocated up
/// front: 64 candidates, 8 lights, 16 fire clusters and the grid's 8192 cells; with no lights in this frame and the
/// last, nothing is uploaded.
/// </summary>
public sealed class DivuvoEventLights
{
    public const int Capacity = 8;
    public const int CandidateCapacity = 64;
    public const int FireClusterCapacity = 16;

    /// <summary>Flames closer than this, in x and in y, to a cluster's centre join it (metres).</summary>
    public const float FireClusterCellMetres = DivuvoFireClusters.CellMetres;

    public const int GridWidth = 128;
    public const int GridHeight = 64;

    /// <summary>Grid reach beyond the view on each side, as a share of the view size.</summary>
    public const float GridMargin = 0.25f;

    public const float BoltTouchdownSeconds = 0.25f;
    public const float BoltLifeSeconds = 0.8f;

    /// <summary>The touchdown as a share of a bolt's life (0.25 / 0.8).</summary>
    public const float BoltTouchdownProgress = 0.3125f;

    public const string GridTextureName = "Pelwick Event Light Grid";

    public static readonly Vector3 LightningColour = new(0.78f, 0.86f, 1f);

    public static readonly int PositionProperty = ShaderProperty.PropertyToID("_PelwickEventLightPosition");
    public static readonly int ColorProperty = ShaderProperty.PropertyToID("_PelwickEventLightColor");
    public static readonly int CountProperty = ShaderProperty.PropertyToID("_PelwickEventLightCount");

    /// <summary>On while any light is published: the hull shader reads the grid only in this variant, since the
    /// software rasteriser would read it for every hull pixel whatever the count said.</summary>
    public const string LitKeyword = "PELWICK_EVENT_LIGHTS";
    public static readonly int GridProperty = ShaderProperty.PropertyToID("_PelwickEventLightGrid");
    public static readonly int GridRectProperty = ShaderProperty.PropertyToID("_PelwickEventLightGridRect");

    /// <summary>One light wanted this frame: place and reach in metres, strength, colour; scored by reach × strength.</summary>
    public readonly record struct Candidate(float X, float Y, float Radius, float Intensity, float R, float G, float B)
    {
        public float Score => Radius * Intensity;
    }

    private readonly Candidate[] _candidates = new Candidate[CandidateCapacity];
    private readonly Vector4[] _positions = new Vector4[Capacity];
    private readonly Vector4[] _colors = new Vector4[Capacity];
    private readonly float[] _clusterX = new float[FireClusterCapacity];
    private readonly float[] _clusterY = new float[FireClusterCapacity];
    private readonly float[] _clusterWeight = new float[FireClusterCapacity];
    private readonly Vector3[] _gridSum = new Vector3[GridWidth * GridHeight];
    private readonly Color32[] _grid = new Color32[GridWidth * GridHeight];
    private int _candidateCount;
    private int _publishedCount = -1;
    private Texture2D? _gridTexture;

    /// <summary>The camera's view: left, bottom, width, height in metres.</summary>
    public Vector4 View { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Adds a feature's own lights while the candidates are gathered (one hook at a time).</summary>
    public Action<DivuvoEventLights>? ExtraLights { get; set; }

    /// <summary>Most lights published, 0 to 8.</summary>
    public int Limit { get; set; } = 4;

    /// <summary>How bright the scene is already, 0..1: lights count for less in bright ambience.</summary>
    public float AmbientLight { get; set; }

    /// <summary>The alien share of fire at a world point, 0..1, while the saucer burns there.</summary>
    public Func<float, float, float>? AlienFireAt { get; set; }

    /// <summary>Lights published by the last publish.</summary>
    public int PublishedCount => Math.Max(0, _publishedCount);

    /// <summary>Candidates gathered this frame.</summary>
    public int CandidateCount => _candidateCount;

    /// <summary>One of the candidates gathered this frame.</summary>
    public Candidate CandidateAt(int index) => _candidates[index];

    /// <summary>Uploads of the grid texture so far.</summary>
    public long GridUploadCount { get; private set; }

    /// <summary>The light grid texture, once a light needed it.</summary>
    public Texture2D? GridTexture => _gridTexture;

    /// <summary>The grid's cells, bottom row first.</summary>
    public ReadOnlySpan<Color32> GridPixels => _grid;

    /// <summary>Published light <paramref name="index"/>: x, y, radius and intensity.</summary>
    public Vector4 PublishedPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Capacity);
        return _positions[index];
    }

    /// <summary>Published light <paramref name="index"/>: red, green, blue and 1.</summary>
    public Vector4 PublishedColour(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Capacity);
        return _colors[index];
    }

    /// <summary>Gathers this frame's lights from the streams (nothing while disabled) and publishes them.</summary>
    public void Update(ReadOnlySpan<ExplosionRenderSpec> explosions, int explosionCount, ReadOnlySpan<ShipFlameRenderSpec> flames, int flameCount,
        ReadOnlySpan<LightningRenderSpec> bolts, int boltCount, float clockSeconds)
    {
        _candidateCount = 0;
        if (Enabled)
        {
            AddExplosions(explosions, explosionCount);
            AddLightning(bolts, boltCount);
            AddFires(flames, flameCount, clockSeconds);
            ExtraLights?.Invoke(this);
        }
        Publish();
    }

    /// <summary>One light candidate; ignored without reach or strength, and past 64 in a frame.</summary>
    public void AddCandidate(float x, float y, float radius, float intensity, float r, float g, float b)
    {
        if (!(radius > 0f) || !(intensity > 0f) || _candidateCount >= CandidateCapacity)
        {
            return;
        }
        _candidates[_candidateCount++] = new Candidate(x, y, radius, intensity, r, g, b);
    }

    /// <summary>No lights: the empty set is published.</summary>
    public void Clear()
    {
        _candidateCount = 0;
        Publish();
    }

    /// <summary>Lets go of the grid texture.</summary>
    public void Release()
    {
        _gridTexture?.Dispose();
        _gridTexture = null;
    }

    /// <summary>How bright a touched-down bolt still is: full at touchdown, dying away as a cube over the rest of its life.</summary>
    public static float BoltFlash(in LightningRenderSpec bolt)
    {
        float ratio = (bolt.Progress - BoltTouchdownProgress) / (1f - BoltTouchdownProgress);
        float v = ratio < 0f ? 1f : 1f - Math.Clamp(ratio, 0f, 1f);
        return v * v * v;
    }

    /// <summary>The light of a blast by its style and progress: cold blue (2), gold (3), else orange cooling to red.</summary>
    public static void ExplosionColour(uint type, float progress, out float r, out float g, out float b)
    {
        switch (type)
        {
            case 2:
                (r, g, b) = (0.8f, 0.9f, 1f);
                break;
            case 3:
                (r, g, b) = (1f, 0.82f, 0.3f);
                break;
            default:
                (r, g, b) = (1f, 0.7f - 0.22f * progress, 0.38f - 0.22f * progress);
                break;
        }
    }

    private void AddExplosions(ReadOnlySpan<ExplosionRenderSpec> explosions, int count)
    {
        int n = Math.Min(count, explosions.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly ExplosionRenderSpec e = ref explosions[i];
            float p = Math.Clamp(e.Progress, 0f, 1f);
            float fade = (1f - p) * (1f - p);
            if (!(fade > 0.01f))
            {
                continue;
            }
            ExplosionColour(e.BlastStyle, p, out float r, out float g, out float b);
            float intensity = fade * (e.BlastStyle == 2 ? 0.6f : e.BlastStyle == 3 ? 1.2f : 1.3f);
            float radius = MathF.Max(5f * MathF.Max(e.QuadRadius, 1f), 12f);
            AddCandidate(e.CenterX, e.CenterY, radius, intensity, r, g, b);
        }
    }

    // Only bolts that touched down and are fully drawn light the scene: a far bolt, or a leader still feeling its way, does not.
    private void AddLightning(ReadOnlySpan<LightningRenderSpec> bolts, int count)
    {
        int n = Math.Min(count, bolts.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly LightningRenderSpec bolt = ref bolts[i];
            if (bolt.Type != 2 || !(bolt.RenderProgress >= 1f))
            {
                continue;
            }
            float flash = BoltFlash(bolt);
            if (!(flash > 0.01f))
            {
                continue;
            }
            AddCandidate(bolt.PositionX, bolt.PositionY, 90f, 1.8f * flash, LightningColour.X, LightningColour.Y, LightningColour.Z);
        }
    }

    // Flames gather into clusters, so one burning deck is one light, flickering; it turns green where the fire is alien.
    private void AddFires(ReadOnlySpan<ShipFlameRenderSpec> flames, int count, float clockSeconds)
    {
        int n = Math.Min(count, flames.Length);
        if (n < 1)
        {
            return;
        }
        int clusters = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipFlameRenderSpec f = ref flames[i];
            float w = MathF.Max(f.Scale, 0.2f);
            int joined = -1;
            for (int c = 0; c < clusters; c++)
            {
                float cx = _clusterX[c] / _clusterWeight[c], cy = _clusterY[c] / _clusterWeight[c];
                if (MathF.Abs(cx - f.BaseCenterX) < FireClusterCellMetres && MathF.Abs(cy - f.BaseCenterY) < FireClusterCellMetres)
                {
                    joined = c;
                    break;
                }
            }
            if (joined < 0)
            {
                if (clusters >= FireClusterCapacity)
                {
                    continue;
                }
                joined = clusters++;
                _clusterX[joined] = _clusterY[joined] = _clusterWeight[joined] = 0f;
            }
            _clusterX[joined] += f.BaseCenterX * w;
            _clusterY[joined] += f.BaseCenterY * w;
            _clusterWeight[joined] += w;
        }
        for (int c = 0; c < clusters; c++)
        {
            float weight = _clusterWeight[c];
            float cx = _clusterX[c] / weight, cy = _clusterY[c] / weight;
            float flicker = 0.85f + 0.15f * MathF.Sin(11f * clockSeconds + 0.37f * cx + 0.61f * cy);
            float alien = AlienFireAt is { } at ? Math.Clamp(at(cx, cy), 0f, 1f) : 0f;
            float root = MathF.Sqrt(weight);
            AddCandidate(cx, cy + 2f, 10f + 3.5f * root, MathF.Min(0.18f * root, 0.8f) * flicker, 1f - 0.65f * alien, 0.55f + 0.45f * alien,
                0.22f + 0.23f * alien);
        }
    }

    private void Publish()
    {
        int n = Math.Min(Math.Clamp(Limit, 0, Capacity), _candidateCount);
        float k = 1f - 0.65f * Math.Clamp(AmbientLight, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            int best = i;
            for (int j = i + 1; j < _candidateCount; j++)
            {
                if (_candidates[j].Score > _candidates[best].Score)
                {
                    best = j;
                }
            }
            (_candidates[i], _candidates[best]) = (_candidates[best], _candidates[i]);
            Candidate c = _candidates[i];
            _positions[i] = new Vector4(c.X, c.Y, c.Radius, c.Intensity * k);
            _colors[i] = new Vector4(c.R, c.G, c.B, 1f);
        }
        if (n == 0 && _publishedCount == 0)
        {
            return;
        }
        Array.Clear(_positions, n, Capacity - n);
        Array.Clear(_colors, n, Capacity - n);
        Shader.SetGlobalVectorArray(PositionProperty, _positions);
        Shader.SetGlobalVectorArray(ColorProperty, _colors);
        Shader.SetGlobalFloat(CountProperty, n);
        _publishedCount = n;
        if (n > 0)
        {
            Shader.EnableKeyword(LitKeyword);
            FillGrid(n);
        }
        else
        {
            Shader.DisableKeyword(LitKeyword);
        }
    }

    private void FillGrid(int n)
    {
        Vector4 view = View;
        if (!(view.Z > 0f) || !(view.W > 0f))
        {
            return;
        }
        if (_gridTexture is null)
        {
            _gridTexture = new Texture2D(GridWidth, GridHeight, TextureFormat.RGBA32, mipChain: false, GridTextureName)
            {
                FilterMode = FilterMode.Bilinear,
                WrapMode = TextureWrapMode.Clamp,
            };
            Shader.SetGlobalTexture(GridProperty, _gridTexture);
        }
        var origin = new Vector2(view.X - GridMargin * view.Z, view.Y - GridMargin * view.W);
        var size = new Vector2((1f + 2f * GridMargin) * view.Z, (1f + 2f * GridMargin) * view.W);
        var cell = new Vector2(size.X / GridWidth, size.Y / GridHeight);
        Array.Clear(_gridSum);
        for (int i = 0; i < n; i++)
        {
            Vector4 p = _positions[i];
            float r = p.Z, intensity = p.W;
            if (!(r > 0f) || !(intensity > 0f))
            {
                continue;
            }
            var colour = new Vector3(_colors[i].X, _colors[i].Y, _colors[i].Z) * intensity;
            int row0 = Math.Max((int)MathF.Floor((p.Y - r - origin.Y) / cell.Y - 0.5f), 0);
            int row1 = Math.Min((int)MathF.Ceiling((p.Y + r - origin.Y) / cell.Y - 0.5f), GridHeight - 1);
            int col0 = Math.Max((int)MathF.Floor((p.X - r - origin.X) / cell.X - 0.5f), 0);
            int col1 = Math.Min((int)MathF.Ceiling((p.X + r - origin.X) / cell.X - 0.5f), GridWidth - 1);
            float inverseReach = 1f / MathF.Max(r * r, 0.0001f);
            for (int row = row0; row <= row1; row++)
            {
                float dy = origin.Y + cell.Y * (row + 0.5f) - p.Y;
                for (int col = col0; col <= col1; col++)
                {
                    float dx = origin.X + cell.X * (col + 0.5f) - p.X;
                    float q = 1f - (dx * dx + dy * dy) * inverseReach;
                    if (q > 0f)
                    {
                        _gridSum[row * GridWidth + col] += colour * (q * q);
                    }
                }
            }
        }
        for (int i = 0; i < _gridSum.Length; i++)
        {
            Vector3 sum = _gridSum[i];
            float m = MathF.Max(sum.X, MathF.Max(sum.Y, sum.Z));
            float s = 127.5f / (1f + 0.35f * m);
            _grid[i] = new Color32(Encode(sum.X * s), Encode(sum.Y * s), Encode(sum.Z * s), 255);
        }
        _gridTexture.SetPixelData<Color32>(_grid);
        GridUploadCount++;
        Shader.SetGlobalVector(GridRectProperty, new Vector4(origin.X, origin.Y, 1f / size.X, 1f / size.Y));
    }

    private static byte Encode(float value) => (byte)MathF.Min(value + 0.5f, 255f);
}
