using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;

namespace Divuvo.Plane;

/// <summary>
/// The plane effect view: the effect atlas of seven kinds with its rect table, drawn through the plane effect shader
/// as one layer of quads a frame. Every call is one quad of one frame of a kind; a kind without frames draws nothing.
/// </summary>
internal sealed class DivuvoPlaneVfxView : IDisposable
{
    /// <summary>Effect bits at their cap, the stacks' flames, the nozzles' fire and heat, the tips' vapour.</summary>
    public const int MaxQuads = 160;

    public const int SortingOrder = 48;

    private readonly DivuvoPlaneQuadView _layer;
    private readonly Vector4[][] _frames;

    private DivuvoPlaneVfxView(DivuvoPlaneQuadView layer, Vector4[][] frames)
    {
        _layer = layer;
        _frames = frames;
    }

    /// <summary>The view from the atlas, its rect table and the effect shader; null when any is missing or the table
    /// names nothing readable.</summary>
    public static DivuvoPlaneVfxView? TryCreate(Transform? parent, ShaderRegistry shaders, ResourceStore resources, string atlasPath = DivuvoPlaneVfxArt.AtlasPath)
    {
        Shader? shader = shaders.TryLoad(DivuvoPlaneQuadView.ShaderPath);
        if (shader is null || !shader.IsSupported || !resources.Exists(atlasPath) || resources.TryLoadText(DivuvoPlaneVfxArt.RectsPath) is not { } table)
        {
            return null;
        }

        Texture2D atlas = Texture2D.Load(resources, atlasPath);
        Vector4[][] frames = ReadRects(table, atlas.Width, atlas.Height);
        if (Array.TrueForAll(frames, f => f.Length == 0))
        {
            atlas.Dispose();
            return null;
        }

        atlas.FilterMode = FilterMode.Bilinear;
        atlas.WrapMode = TextureWrapMode.Clamp;
        var view = new DivuvoPlaneVfxView(new DivuvoPlaneQuadView("Plane Vfx", parent, shader, atlas, true, MaxQuads, SortingOrder), frames);
        view._atlasHeightOverWidth = atlas.Height / (float)Math.Max(1, atlas.Width);
        return view;
    }

    /// <summary>The frames of every kind from the table's lines "kind frame x y width height" (pixels, rows from the
    /// bottom) as uv rectangles; a line that does not read, names an unknown kind or leaves the atlas is skipped.</summary>
    public static Vector4[][] ReadRects(string table, int width, int height)
    {
        var lists = new List<Vector4>[7];
        for (int k = 0; k < 7; k++)
        {
            lists[k] = new List<Vector4>(8);
        }

        foreach (string line in table.Split('\n'))
        {
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 6 || !Enum.TryParse(parts[0], out PlaneVfxKind kind) || !Enum.IsDefined(kind))
            {
                continue;
            }

            var r = new float[4];
            bool read = true;
            for (int i = 0; i < 4; i++)
            {
                read &= float.TryParse(parts[2 + i], NumberStyles.Float, CultureInfo.InvariantCulture, out r[i]);
            }

            if (!read || r[2] <= 0f || r[3] <= 0f || r[0] < 0f || r[1] < 0f || r[0] + r[2] > width || r[1] + r[3] > height)
            {
                continue;
            }

            lists[(int)kind].Add(new Vector4(r[0] / width, r[1] / height, (r[0] + r[2]) / width, (r[1] + r[3]) / height));
        }

        return Array.ConvertAll(lists, l => l.ToArray());
    }

    public bool Has(PlaneVfxKind kind) => _frames[(int)kind].Length > 0;

    /// <summary>Height over width of that frame in the atlas's pixels (the frame index taken as its size modulo the
    /// frame count); 1 without frames.</summary>
    public float Aspect(PlaneVfxKind kind, int frame) => Frame(kind, frame) is { } uv ? AspectOf(uv) : 1f;

    private float AspectOf(Vector4 uv) => (uv.W - uv.Y) * _atlasHeightOverWidth / MathF.Max(uv.Z - uv.X, 1e-6f);

    private float _atlasHeightOverWidth = 1f;

    public bool Shown => _layer.Shown;

    public int QuadCount => _layer.QuadCount;

    /// <summary>Quads of that kind in the frame being drawn (or the last one drawn).</summary>
    public int QuadsOf(PlaneVfxKind kind) => _kindQuads[(int)kind];

    private readonly int[] _kindQuads = new int[7];

    public void Begin()
    {
        Array.Clear(_kindQuads);
        _layer.Begin();
    }

    public void End(Material? lightSource) => _layer.End(lightSource);

    public void Hide() => _layer.Hide();

    /// <summary>A quad from <paramref name="root"/> along <paramref name="back"/> for the length, the height centred
    /// across on up.</summary>
    public void FromRoot(PlaneVfxKind kind, int frame, Vector2 root, Vector2 back, Vector2 up, float length, float height, Color32 tint, float cover)
    {
        if (Frame(kind, frame) is { } uv)
        {
            Vector2 h = up * (height / 2f), tail = root + back * length;
            _kindQuads[(int)kind]++;
            _layer.Quads.Add(root - h, tail - h, tail + h, root + h, uv, tint, cover);
        }
    }

    /// <summary>A strip laid through <paramref name="points"/>: one quad a step, each showing its share of the frame's
    /// length (the first point at the frame's root end), the height centred across on up at every point so the steps
    /// meet at their joints and a bent flame stays one piece.</summary>
    public void Ribbon(PlaneVfxKind kind, int frame, ReadOnlySpan<Vector2> points, Vector2 up, float height, Color32 tint, float cover)
    {
        if (points.Length < 2 || Frame(kind, frame) is not { } uv)
        {
            return;
        }

        Vector2 h = up * (height / 2f);
        int steps = points.Length - 1;
        float width = uv.Z - uv.X;
        for (int i = 0; i < steps; i++)
        {
            float u0 = uv.X + (width * i / steps), u1 = uv.X + (width * (i + 1) / steps);
            _layer.Quads.Add(points[i] - h, points[i + 1] - h, points[i + 1] + h, points[i] + h, new Vector4(u0, uv.Y, u1, uv.W), tint, cover);
        }

        _kindQuads[(int)kind] += steps;
    }

    /// <summary>Two quads from the root: the head shows the frame's first <paramref name="split"/> share of its width
    /// over <paramref name="head"/> metres, the tail the rest over <paramref name="tail"/> metres.</summary>
    public void FromRootSplit(PlaneVfxKind kind, int frame, Vector2 root, Vector2 back, Vector2 up, float head, float tail, float height, float split,
        Color32 tint, float cover)
    {
        if (Frame(kind, frame) is not { } uv)
        {
            return;
        }

        float s = Math.Clamp(split, 0f, 1f), middle = uv.X + (uv.Z - uv.X) * s;
        Vector2 h = up * (height / 2f), joint = root + back * head, end = joint + back * tail;
        _kindQuads[(int)kind] += 2;
        _layer.Quads.Add(root - h, joint - h, joint + h, root + h, new Vector4(uv.X, uv.Y, middle, uv.W), tint, cover);
        _layer.Quads.Add(joint - h, end - h, end + h, joint + h, new Vector4(middle, uv.Y, uv.Z, uv.W), tint, cover);
    }

    /// <summary>A quad centred on the point.</summary>
    public void Centred(PlaneVfxKind kind, int frame, Vector2 at, Vector2 back, Vector2 up, float width, float height, Color32 tint, float cover)
    {
        if (Frame(kind, frame) is { } uv)
        {
            _kindQuads[(int)kind]++;
            _layer.Quads.Quad(at, -back, up, width / 2f, height / 2f, uv, tint, cover);
        }
    }

    /// <summary>An upright quad standing on the foot point.</summary>
    public void FromFoot(PlaneVfxKind kind, int frame, Vector2 foot, float width, float height, Color32 tint, float cover)
    {
        if (Frame(kind, frame) is { } uv)
        {
            var w = new Vector2(width / 2f, 0f);
            var up = new Vector2(0f, height);
            _kindQuads[(int)kind]++;
            _layer.Quads.Add(foot - w, foot + w, foot + w + up, foot - w + up, uv, tint, cover);
        }
    }

    private Vector4? Frame(PlaneVfxKind kind, int frame)
    {
        Vector4[] frames = _frames[(int)kind];
        return frames.Length == 0 ? null : frames[(int)((uint)Math.Abs((long)frame) % (uint)frames.Length)];
    }

    public void Dispose() => _layer.Dispose();
}
