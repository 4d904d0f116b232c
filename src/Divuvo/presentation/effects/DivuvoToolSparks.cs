/*
 * Simulates a pool of sparks and draws each live one as a quad stretched back along its velocity.
 * The emit methods draw random values from Next and store sparks through Add; Update then ages,
 * moves and compacts them, and Rebuild writes the quads. New sparks reach the mesh only at the
 * next Update. Live sparks fill the front of _sparks up to _count, and their slots shift as others
 * expire. All emissions share one random state, so changing the number or order of Next calls
 * changes every spark that follows.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// Short bright streaks: metal sparks where a tool smashes or cuts metal, a blast goes off above water or a hull
/// strikes a dry bed on metal, and glowing embers where a laser cuts wood or cloth. Up to 192 live at once (the one
/// nearest the end of its life makes way), moved under drag and gravity on the simulation clock, drawn as one mesh.
/// </summary>
public sealed class DivuvoToolSparks : IDisposable
{
    public const int Capacity = 192;
    public const int SortingOrder = 46;
    public const string ShaderResourcePath = "Shaders/Pelwick/PelwickSparks";
    public const float Gravity = 18f;
    public const float EmberGravity = 5f;
    public const float Drag = 1.6f;
    public const float StreakSeconds = 0.045f;
    public const float MinStreakPixels = 9f;
    public const float MinWidthPixels = 1.5f;
    public const int MetalKind = 0, EmberKind = 1;

    private readonly Spark[] _sparks = new Spark[Capacity];
    private readonly Vector3[] _vertices = new Vector3[Capacity * 4];
    private readonly Vector4[] _look = new Vector4[Capacity * 4];
    private readonly Mesh? _mesh;
    private readonly DivuvoPresenterObject? _view;
    private int _count;
    private bool _meshEmpty = true;
    private float _clock = float.NaN;
    /// <summary>
    /// The xorshift in Next needs a non-zero state, since zero would only ever yield zero. The
    /// fixed seed makes the same calls give the same sparks in every instance.
    /// </summary>
    private uint _random = 0x9E3779B9u;
    private bool _disposed;

    public struct Spark
    {
        /// <summary>
        /// Origin stays where the spark was emitted; Rebuild uses it to limit the streak's length.
        /// </summary>
        public Vector2 Origin, Position, Velocity;
        public float Age, Life;
        public int Kind;
    }

    /// <summary>With no shaders the sparks are simulated but not drawn (tests and headless hosts).</summary>
    public DivuvoToolSparks(ShaderRegistry? shaders)
    {
        if (shaders is null)
        {
            return;
        }

        Shader shader = shaders.TryLoad(ShaderResourcePath) ?? throw new InvalidOperationException("Missing shader: " + ShaderResourcePath);
        var material = new Material(shader) { Name = "Pelwick Tool Sparks Material", Blend = BlendMode.Additive };
        _mesh = DivuvoQuadMesh.CreateLeftRightOrder("Pelwick Tool Spark Streaks", Capacity,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 1));
        _mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f));
        _view = new DivuvoPresenterObject("Pelwick Tool Sparks", _mesh, material, SortingOrder);
    }

    public float PixelSize { get; set; }

    /// <summary>
    /// Multiplies the gravity of both kinds: 1 is full weight, and 0 leaves only drag to change the
    /// velocity.
    /// </summary>
    public float GravityShare { get; set; } = 1f;

    public int Count => _count;

    public ReadOnlySpan<Spark> Sparks => _sparks.AsSpan(0, _count);

    /// <summary>
    /// Covers all slots, four vertices each, not just the live ones; the contents date from the
    /// last Rebuild.
    /// </summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        // The low 24 bits over 2^24 give a value from 0 up to but not including 1, which a float
        // holds exactly.
        return (x & 0xFFFFFF) / 16777216f;
    }

    public void EmitMetal(Vector2 at, int count, float minimumSpeed, float maximumSpeed) => EmitMetal(at, count, minimumSpeed, maximumSpeed, Vector2.Zero);

    public void EmitMetal(Vector2 at, int count, float minimumSpeed, float maximumSpeed, Vector2 carrier)
    {
        for (int i = 0; i < count; i++)
        {
            // 1.5708 is straight up, and the spread is 1.7 radians either way, about 97 degrees,
            // so a few sparks start slightly below the horizontal.
            float direction = 1.5708f + (Next() - 0.5f) * 3.4f;
            float speed = minimumSpeed + (maximumSpeed - minimumSpeed) * Next();
            float life = 0.22f + 0.28f * Next();
            // The carrier velocity is added whole to the random one, so sparks from a moving
            // source drift along with it.
            Add(new Spark
            {
                Origin = at, Position = at, Velocity = carrier + speed * new Vector2(MathF.Cos(direction), MathF.Sin(direction)), Life = life,
                Kind = MetalKind,
            });
        }
    }

    public void EmitEmbers(Vector2 at, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Embers keep within 1.1 radians of straight up, about 63 degrees, so they all start
            // out rising.
            float direction = 1.5708f + (Next() - 0.5f) * 2.2f;
            float speed = 2f + 4f * Next();
            float ox = (Next() - 0.5f) * 0.4f;
            float oy = (Next() - 0.5f) * 0.4f;
            float life = 0.4f + 0.49999997f * Next();
            // The start is scattered up to 0.2 either way on both axes, and Origin takes the
            // scattered point so that the streak grows from there.
            Vector2 p = at + new Vector2(ox, oy);
            Add(new Spark { Origin = p, Position = p, Velocity = speed * new Vector2(MathF.Cos(direction), MathF.Sin(direction)), Life = life, Kind = EmberKind });
        }
    }

    private void Add(in Spark spark)
    {
        if (_count < Capacity)
        {
            _sparks[_count++] = spark;
            return;
        }

        int oldest = 0;
        float share = -1f;
        for (int i = 0; i < Capacity; i++)
        {
            // Lives differ, so the share of life used decides, not the age: a metal spark at 0.3
            // of 0.4 s (0.75) goes before an ember at 0.5 of 0.8 s (0.625).
            float s = _sparks[i].Age / _sparks[i].Life;
            if (s > share)
            {
                share = s;
                oldest = i;
            }
        }

        _sparks[oldest] = spark;
    }

    /// <summary>Ages and moves the sparks to the simulation clock (seconds); a jump back or of more than 0.25 s drops them all.</summary>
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
                Spark s = _sparks[i];
                s.Age += dt;
                if (s.Life <= s.Age)
                {
                    continue;
                }

                // At the longest accepted step of 0.25 s the factor is 1 − 1.6 × 0.25 = 0.6, so
                // drag slows a spark but cannot reverse it.
                float d = MathF.Max(0f, 1f - Drag * dt);
                float g = s.Kind == EmberKind ? EmberGravity : Gravity;
                // Gravity is applied first, so drag damps it too, and the position below uses the
                // new velocity. For metal at full share and dt = 0.1, Y loses 1.8 and both axes
                // are then scaled by 0.84.
                s.Velocity = new Vector2(s.Velocity.X, s.Velocity.Y - dt * g * GravityShare) * d;
                s.Position += s.Velocity * dt;
                _sparks[kept++] = s;
            }

            _count = kept;
        }

        Rebuild();
    }

    /// <summary>
    /// The clock and the random state carry on, so the next burst does not repeat the first.
    /// </summary>
    public void Clear()
    {
        _count = 0;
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

        for (int q = 0; q < Capacity; q++)
        {
            int v = 4 * q;
            if (q >= _count)
            {
                // Spares the writes for a quad whose first and last corners already lie at the
                // origin; otherwise all four collapse there and the quad has no area.
                if (_vertices[v].LengthSquared() >= 1e-10f || _vertices[v + 3].LengthSquared() >= 1e-10f)
                {
                    _vertices[v] = _vertices[v + 1] = _vertices[v + 2] = _vertices[v + 3] = Vector3.Zero;
                }

                continue;
            }

            Spark s = _sparks[q];
            float speed = s.Velocity.Length();
            // Below this speed the division would be unstable or by zero, so the streak points up.
            Vector2 direction = speed > 0.01f ? s.Velocity / speed : new Vector2(0f, 1f);
            // A speed of 10 gives 0.45, and the upper limit is reached at about 24.
            float length = Math.Clamp(StreakSeconds * speed, 0.1f, 1.1f);
            length = MathF.Max(length, MinStreakPixels * PixelSize);
            // This cap comes last and beats both minimums: the tail cannot reach back past the
            // emission point by more than a pixel, so a spark that has not moved is one pixel
            // long.
            length = MathF.Min(length, Vector2.Distance(s.Position, s.Origin) + PixelSize);
            float width = MathF.Max(MinWidthPixels * PixelSize, s.Kind == MetalKind ? 0.04f : 0.07f);
            Vector2 tail = s.Position - direction * length;
            // width is applied to both sides of the centre line, so the quad is twice as wide as
            // the value.
            Vector2 n = width * new Vector2(-direction.Y, direction.X);
            float fade = 1f - s.Age / s.Life;
            _vertices[v] = new Vector3(tail - n, 0f);
            _vertices[v + 1] = new Vector3(tail + n, 0f);
            _vertices[v + 2] = new Vector3(s.Position - n, 0f);
            _vertices[v + 3] = new Vector3(s.Position + n, 0f);
            // The first two values place the corner, 0 at the tail to 1 at the head and −1 to 1
            // across; then come the remaining share of life and the kind.
            _look[v] = new Vector4(0f, -1f, fade, s.Kind);
            _look[v + 1] = new Vector4(0f, 1f, fade, s.Kind);
            _look[v + 2] = new Vector4(1f, -1f, fade, s.Kind);
            _look[v + 3] = new Vector4(1f, 1f, fade, s.Kind);
        }

        _meshEmpty = _count == 0;
        if (_mesh is not null)
        {
            // Stream 0 takes positions and stream 1 the look values, matching the layout given to
            // the mesh in the constructor.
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

        _disposed = true;
        _view?.Dispose();
    }
}
