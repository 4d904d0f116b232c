/*
 * Keeps a pool of ring records and writes them into one quad mesh. Offer collects candidates,
 * Spawn turns the shallowest into rings and empties the candidate list, and Update ages the rings
 * and uploads the mesh. A ring made by Spawn is therefore not in the mesh until the next Update.
 * Live rings fill the front of _rings up to _count, and a ring can move to a lower slot when
 * others expire. Without shaders the mesh, view and material stay null while the ring bookkeeping
 * runs the same.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// Flat rings on the sea where air bubbles break the surface: the bubbles near the surface are offered as candidates
/// during an update, and the bubbles that surfaced then make up to six rings at the shallowest candidates, apart from
/// the young rings. Up to 48 rings live 0.9 s of simulation time, drawn as one mesh.
/// </summary>
public sealed class DivuvoSurfaceRipples : IDisposable
{
    public const int Capacity = 48;
    public const int CandidateCapacity = 64;
    public const float CandidateDepth = 0.8f;
    public const int MaxRingsPerUpdate = 6;
    public const float Life = 0.9f;
    public const float Spacing = 0.9f;
    public const float SpacingSeconds = 0.5f;
    public const float Flatness = 0.32f;
    public const float Sink = 0.25f;
    public const float MinHalfPixels = 11f;
    public const int SortingOrder = 45;
    public const string ShaderResourcePath = "Shaders/Pelwick/PelwickRipple";

    private readonly Ring[] _rings = new Ring[Capacity];
    private readonly Candidate[] _candidates = new Candidate[CandidateCapacity];
    private readonly bool[] _taken = new bool[CandidateCapacity];
    private readonly Vector3[] _vertices = new Vector3[Capacity * 4];
    private readonly Vector4[] _look = new Vector4[Capacity * 4];
    private readonly Mesh? _mesh;
    private readonly DivuvoPresenterObject? _view;
    private readonly Material? _material;
    private int _count;
    private int _candidateCount;
    /// <summary>
    /// True while the vertices hold no rings, which lets Rebuild skip the upload; it starts true
    /// because new arrays are zeroed.
    /// </summary>
    private bool _meshEmpty = true;
    /// <summary>
    /// NaN means no Update has run yet, so the first one takes a step of 0 whatever the clock
    /// reads.
    /// </summary>
    private float _clock = float.NaN;
    private bool _disposed;

    public record struct Ring(Vector2 Centre, float Age, float Radius);

    public record struct Candidate(float X, float Depth, float Scale);

    public DivuvoSurfaceRipples(ShaderRegistry? shaders)
    {
        if (shaders is null)
        {
            return;
        }

        Shader shader = shaders.TryLoad(ShaderResourcePath) ?? throw new InvalidOperationException("Missing shader: " + ShaderResourcePath);
        _material = new Material(shader) { Name = "Pelwick Surface Ripples Material", Blend = BlendMode.Alpha };
        _mesh = DivuvoQuadMesh.CreateStripOrder("Pelwick Surface Ripple Rings", Capacity,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 1));
        // Rebuild moves the vertices but does not recompute the bounds, so this one box has to
        // hold rings anywhere.
        _mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f));
        _view = new DivuvoPresenterObject("Pelwick Surface Ripples", _mesh, _material, SortingOrder);
    }

    public float PixelSize { get; set; }

    public int SpawnedTotal { get; private set; }

    public int Count => _count;

    public int CandidateCount => _candidateCount;

    public ReadOnlySpan<Ring> Rings => _rings.AsSpan(0, _count);

    /// <summary>
    /// At a PixelSize of 0.05 the floor is 11 × 0.05 = 0.55, so a radius of 0.45 is drawn with
    /// half-width 0.55 and one of 1.3 is unchanged. While PixelSize is 0, its starting value, a
    /// positive radius is used as it is.
    /// </summary>
    public float HalfWidth(float radius) => MathF.Max(MinHalfPixels * PixelSize, radius);

    /// <summary>The rings' material (none without shaders).</summary>
    public Material? Material => _material;

    public void SetLight(float ambient, Vector4 moonlight)
    {
        _material?.SetFloat("_PelwickDaylight", ambient);
        _material?.SetVector("_PelwickNightTint", moonlight);
    }

    public void Offer(float x, float depth, float scale)
    {
        if (_candidateCount < CandidateCapacity)
        {
            _candidates[_candidateCount++] = new Candidate(x, depth, scale);
            return;
        }

        // The list is full, so the deepest entry is the only one that may give way.
        int deepest = 0;
        for (int i = 1; i < CandidateCapacity; i++)
        {
            if (_candidates[i].Depth > _candidates[deepest].Depth)
            {
                deepest = i;
            }
        }

        if (depth < _candidates[deepest].Depth)
        {
            _candidates[deepest] = new Candidate(x, depth, scale);
        }
    }

    public bool TooClose(float x, float spacing)
    {
        for (int i = 0; i < _count; i++)
        {
            // Only the distance along x counts, and a gap of exactly the spacing is still too
            // close. Rings of 0.5 s or more no longer block, though they live on to 0.9 s.
            if (_rings[i].Age < SpacingSeconds && MathF.Abs(_rings[i].Centre.X - x) <= spacing)
            {
                return true;
            }
        }

        return false;
    }

    public void Spawn(int surfaced, Func<float, float>? seaLevelAt)
    {
        // With 8 surfaced and 4 candidates there are 4 places; with none surfaced no ring is made,
        // yet the candidates are still dropped below.
        int places = Math.Min(Math.Min(surfaced, MaxRingsPerUpdate), _candidateCount);
        Array.Clear(_taken, 0, _candidateCount);
        int placed = 0;
        while (placed < places)
        {
            int best = -1;
            for (int i = 0; i < _candidateCount; i++)
            {
                if (!_taken[i] && (best < 0 || _candidates[i].Depth < _candidates[best].Depth))
                {
                    best = i;
                }
            }

            // Reached when rejections have used up the candidates before the places are filled.
            if (best < 0)
            {
                break;
            }

            _taken[best] = true;
            Candidate c = _candidates[best];
            // A scale of 0.5 gives 0.9, and a scale of 1 gives 1.35, cut to 1.3.
            float radius = Math.Clamp(0.9f * c.Scale + 0.45f, 0.45f, 1.3f);
            // Rings added earlier in this loop have age 0 and count too, so two neighbouring
            // candidates yield one ring. A rejected candidate stays taken but uses no place, so
            // the next shallowest gets its chance.
            if (TooClose(c.X, MathF.Max(HalfWidth(radius), Spacing)))
            {
                continue;
            }

            // The place is spent before the sea level is known: a missing function or a non-finite
            // level costs a place and makes no ring.
            placed++;
            float y = seaLevelAt?.Invoke(c.X) ?? float.NaN;
            if (float.IsFinite(y))
            {
                SpawnedTotal++;
                AddRing(new Ring(new Vector2(c.X, y), 0f, radius));
            }
        }

        _candidateCount = 0;
    }

    private void AddRing(in Ring ring)
    {
        if (_count < Capacity)
        {
            _rings[_count++] = ring;
            return;
        }

        // All rings share the same Life, so the greatest age is also the one nearest its end.
        int oldest = 0;
        for (int i = 1; i < Capacity; i++)
        {
            if (_rings[i].Age > _rings[oldest].Age)
            {
                oldest = i;
            }
        }

        _rings[oldest] = ring;
    }

    public void Update(float clock)
    {
        float dt = float.IsFinite(_clock) ? clock - _clock : 0f;
        _clock = clock;
        if (dt < 0f || dt > 0.25f)
        {
            _count = 0;
        }
        else
        {
            int kept = 0;
            for (int i = 0; i < _count; i++)
            {
                Ring r = _rings[i];
                r.Age += dt;
                if (r.Age >= Life)
                {
                    continue;
                }

                // kept is never ahead of i, so survivors move forward in order without overwriting
                // a ring not yet read.
                _rings[kept++] = r;
            }

            _count = kept;
        }

        Rebuild();
    }

    /// <summary>
    /// The clock and SpawnedTotal are kept, so the next Update still measures its step from the
    /// last one.
    /// </summary>
    public void Clear()
    {
        _count = 0;
        _candidateCount = 0;
        Rebuild();
    }

    private void Rebuild()
    {
        if (_disposed)
        {
            return;
        }

        if (_view is not null)
        {
            _view.Renderer.Enabled = _count > 0;
        }

        if (_count == 0 && _meshEmpty)
        {
            return;
        }

        for (int i = 0; i < Capacity; i++)
        {
            int v = 4 * i;
            if (i >= _count)
            {
                // Four equal corners give the unused quad no area, so the full index range can be
                // submitted whatever the count.
                _vertices[v] = _vertices[v + 1] = _vertices[v + 2] = _vertices[v + 3] = Vector3.Zero;
                continue;
            }

            Ring r = _rings[i];
            // For w = 1, g is 0.32 and the quad's middle sits 0.08 below the sea level, so it
            // spans from 0.40 below to 0.24 above. t runs from 0 towards 1 over the ring's life.
            float w = HalfWidth(r.Radius), g = Flatness * w, y = r.Centre.Y - Sink * g, t = r.Age / Life;
            _vertices[v] = new Vector3(r.Centre.X - w, y - g, 0f);
            _vertices[v + 1] = new Vector3(r.Centre.X - w, y + g, 0f);
            _vertices[v + 2] = new Vector3(r.Centre.X + w, y - g, 0f);
            _vertices[v + 3] = new Vector3(r.Centre.X + w, y + g, 0f);
            _look[v] = new Vector4(-1f, -1f, t, 0f);
            _look[v + 1] = new Vector4(-1f, 1f, t, 0f);
            _look[v + 2] = new Vector4(1f, -1f, t, 0f);
            _look[v + 3] = new Vector4(1f, 1f, t, 0f);
        }

        _meshEmpty = _count == 0;
        if (_mesh is not null)
        {
            _mesh.SetVertexBufferData<Vector3>(_vertices, 0, 0, _vertices.Length, stream: 0);
            _mesh.SetVertexBufferData<Vector4>(_look, 0, 0, _look.Length, stream: 1);
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, Capacity * 6, 0, _vertices.Length));
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Once this is set, Update and Clear still change the counts, but Rebuild returns before
        // touching the view or mesh.
        _disposed = true;
        _view?.Dispose();
    }
}
