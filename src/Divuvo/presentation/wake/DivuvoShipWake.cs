using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation;

/// <summary>
/// The bubbles of the wake: each rises from where it was emitted, drifts with its own speed and slows in the
/// water, and turns into foam lying on the surface when it reaches it; all are drawn as one dynamic quad mesh
/// lit by the scene's daylight. Owns its mesh, material, picture and scene object.
/// </summary>
public sealed class DivuvoShipWake : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickShipWake";
    public const string PicturePath = "Bubbles/bubble";
    public const int MaxBubbles = 4096;
    public const int SortingOrder = 41;

    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");
    private readonly Vector2[] _position = new Vector2[MaxBubbles];
    private readonly Vector2[] _velocity = new Vector2[MaxBubbles];
    private readonly float[] _age = new float[MaxBubbles];
    private readonly float[] _life = new float[MaxBubbles];
    private readonly float[] _size = new float[MaxBubbles];
    private readonly bool[] _foam = new bool[MaxBubbles];
    private readonly WakeVertex[] _vertices = new WakeVertex[MaxBubbles * 4];
    private readonly Mesh _mesh;
    private readonly DivuvoPresenterObject _view;
    private readonly Texture2D _picture;
    private int _count;

    private DivuvoShipWake(Shader shader, Texture2D picture)
    {
        _picture = picture;
        Material = new Material(shader) { Name = "Ship Wake", Blend = BlendMode.Alpha, MainTexture = picture };
        _mesh = DivuvoQuadMesh.Create("Ship Wake Mesh", MaxBubbles,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 0));
        _view = new DivuvoPresenterObject("Ship Wake", _mesh, Material, SortingOrder, enabled: true);
    }

    public Material Material { get; }

    /// <summary>Bubbles alive, and how many of them lie on the surface as foam.</summary>
    public int BubbleCount => _count;

    public int FoamCount { get; private set; }

    /// <summary>Bubbles emitted since creation.</summary>
    public long EmittedCount { get; private set; }

    public Vector2 BubblePosition(int i) => _position[i];

    public bool BubbleIsFoam(int i) => _foam[i];

    /// <summary>The wake presenter, or null when its shader or its bubble picture is missing.</summary>
    public static DivuvoShipWake? TryCreate(ShaderRegistry shaders, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(resources);
        Shader? shader = shaders.TryLoad(ShaderPath);
        if (shader is not { IsSupported: true } || !resources.Exists(PicturePath))
        {
            return null;
        }
        Texture2D picture = Texture2D.Load(resources, PicturePath);
        picture.FilterMode = FilterMode.Bilinear;
        picture.WrapMode = TextureWrapMode.Clamp;
        return new DivuvoShipWake(shader, picture);
    }

    /// <summary>Adds one bubble; full pools drop the newest.</summary>
    public void Emit(Vector2 at, Vector2 velocity, float size, float life)
    {
        if (_count >= MaxBubbles || !float.IsFinite(at.X) || !float.IsFinite(at.Y) || life <= 0f)
        {
            return;
        }
        int i = _count++;
        _position[i] = at;
        _velocity[i] = velocity;
        _age[i] = 0f;
        _life[i] = life;
        _size[i] = size;
        _foam[i] = false;
        EmittedCount++;
    }

    public void Clear()
    {
        _count = 0;
        FoamCount = 0;
        _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, MaxBubbles * 4));
    }

    /// <summary>Shifts every bubble by a world x offset (the world origin moved).</summary>
    public void Rebase(float shift)
    {
        for (int i = 0; i < _count; i++)
        {
            _position[i].X += shift;
        }
    }

    /// <summary>Advances, ages and removes bubbles, then rebuilds the mesh lit by the scene light.</summary>
    public void Step(float dt, DivuvoShipWakeSea? seaAt, float daylight, Vector4 nightTint)
    {
        ObjectDisposedException.ThrowIf(_view.IsDisposed, this);
        int kept = 0;
        int foam = 0;
        float drag = MathF.Exp(-2.5f * dt);
        for (int i = 0; i < _count; i++)
        {
            float age = _age[i] + dt;
            if (age >= _life[i])
            {
                continue;
            }
            Vector2 p = _position[i] + _velocity[i] * dt;
            Vector2 v = _velocity[i] * drag;
            bool isFoam = _foam[i];
            if (seaAt is not null && seaAt(p.X, out float surface))
            {
                if (isFoam || p.Y >= surface)
                {
                    // At the surface a bubble opens into foam that rides the wave.
                    isFoam = true;
                    p.Y = surface;
                    v.Y = 0f;
                }
            }
            _position[kept] = p;
            _velocity[kept] = v;
            _age[kept] = age;
            _life[kept] = _life[i];
            _size[kept] = _size[i];
            _foam[kept] = isFoam;
            foam += isFoam ? 1 : 0;
            kept++;
        }
        _count = kept;
        FoamCount = foam;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < _count; i++)
        {
            float fade = 1f - _age[i] / _life[i];
            float r = _size[i] * (_foam[i] ? 1.6f : 1f) * (0.6f + 0.4f * fade);
            float h = _foam[i] ? r * 0.45f : r;
            Vector2 p = _position[i];
            var look = new Vector2(fade, _foam[i] ? 1f : 0f);
            int v = 4 * i;
            _vertices[v] = new WakeVertex(new Vector3(p.X - r, p.Y - h, 0.04f), new Vector2(0f, 0f), look);
            _vertices[v + 1] = new WakeVertex(new Vector3(p.X - r, p.Y + h, 0.04f), new Vector2(0f, 1f), look);
            _vertices[v + 2] = new WakeVertex(new Vector3(p.X + r, p.Y + h, 0.04f), new Vector2(1f, 1f), look);
            _vertices[v + 3] = new WakeVertex(new Vector3(p.X + r, p.Y - h, 0.04f), new Vector2(1f, 0f), look);
            min = Vector2.Min(min, p - new Vector2(r));
            max = Vector2.Max(max, p + new Vector2(r));
        }
        if (_count > 0)
        {
            _mesh.Bounds = new Bounds(new Vector3((min + max) * 0.5f, 0f), new Vector3((max - min) * 0.5f, 1f));
        }
        DivuvoQuadMesh.Show<WakeVertex>(_mesh, _vertices, _count);
        Material.SetFloat(s_daylight, daylight);
        Material.SetVector(s_nightTint, nightTint);
        _view.Renderer.Enabled = _count > 0;
    }

    public void Dispose()
    {
        if (_view.IsDisposed)
        {
            return;
        }
        _view.Dispose();
        _picture.Dispose();
    }

    private readonly record struct WakeVertex(Vector3 Position, Vector2 Uv, Vector2 Look);
}
