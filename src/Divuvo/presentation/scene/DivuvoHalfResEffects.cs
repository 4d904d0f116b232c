using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation;

/// <summary>
/// Smoke and explosions drawn at half the camera's resolution, one off-screen target per ship slot, cropped to
/// the part of the view where they are and laid back into the world by one textured quad per slot. Cropped
/// sizes move in 64-pixel steps so targets are rarely made again. One command list draws both slots and is
/// submitted only when a slot has content. The pass runs just before the camera draws, after the frame's draws
/// were gathered, so the quads stay in the draw list and take their place and size from their property blocks,
/// which the draw reads when it happens.
/// </summary>
public sealed class DivuvoHalfResEffects : IDisposable
{
    public const int SlotCount = 2;
    public const int Guard = 2;
    public const int TargetStep = 64;
    public const string CompositeShaderPath = "Shaders/Pelwick/PelwickEffectsComposite";

    /// <summary>Pass offset of the effects among a ship's passes.</summary>
    public const int EffectsPassOffset = 7;

    public static readonly int ViewId = ShaderProperty.PropertyToID("_PelwickEffectsView");

    /// <summary>Centre and size of a slot's composite quad in the world; zero size draws nothing.</summary>
    public static readonly int RectId = ShaderProperty.PropertyToID("_PelwickEffectsRect");
    private static readonly int s_mainTex = ShaderProperty.PropertyToID("_MainTex");

    private readonly RenderTexture?[] _targets = new RenderTexture?[SlotCount];
    private readonly GameObject[] _composites = new GameObject[SlotCount];
    private readonly MeshRenderer[] _compositeRenderers = new MeshRenderer[SlotCount];
    private readonly MaterialPropertyBlock[] _compositeProperties = new MaterialPropertyBlock[SlotCount];
    private readonly CommandList _commands = new("Pelwick Half-Resolution Effects");
    private readonly Material _compositeMaterial;
    private readonly Mesh _quad;
    private readonly bool[] _composing = new bool[SlotCount];
    private readonly Vector4[] _compositeRects = new Vector4[SlotCount];
    private bool _smokeHidden;
    private bool _explosionsHidden;
    private bool _disposed;

    public DivuvoHalfResEffects(ShaderRegistry shaders, Transform? parent, int worldLayer)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Shader shader = shaders.TryLoad(CompositeShaderPath)
            ?? throw new InvalidOperationException("Missing effects composite shader: " + CompositeShaderPath);
        _compositeMaterial = new Material(shader) { Name = "Pelwick Effects Composite", Blend = BlendMode.Premultiplied };
        _quad = new Mesh("Pelwick Effects Composite Quad");
        _quad.SetVertexBufferParams(4,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1));
        _quad.SetVertexBufferData<Vector3>([new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)], 0, 0, 4, stream: 0);
        _quad.SetVertexBufferData<Vector2>([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)], 0, 0, 4, stream: 1);
        _quad.SetIndexBufferParams(6, IndexFormat.UInt16);
        _quad.SetIndexBufferData<ushort>([0, 1, 2, 0, 2, 3], 0, 0, 6);
        _quad.SubMeshCount = 1;
        _quad.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
        _quad.Bounds = new Bounds(Vector3.Zero, new Vector3(0.5f));
        for (int s = 0; s < SlotCount; s++)
        {
            var go = new GameObject("Pelwick Half-Resolution Effects " + s) { Layer = worldLayer };
            if (parent is not null)
            {
                go.Transform.SetParent(parent, worldPositionStays: true);
            }

            MeshRenderer renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = _quad;
            renderer.SharedMaterial = _compositeMaterial;
            renderer.SortingOrder = ShipRegistrySortingOrder(s, EffectsPassOffset);
            _composites[s] = go;
            _compositeRenderers[s] = renderer;
            _compositeProperties[s] = new MaterialPropertyBlock();
            _compositeProperties[s].SetVector(RectId, Vector4.Zero);
            renderer.SetPropertyBlock(_compositeProperties[s]);
        }
    }

    public int ActiveSlotCount { get; private set; }

    /// <summary>Full target size (half the camera's pixels) of the last pass.</summary>
    public (int Width, int Height) TargetSize { get; private set; }

    public int DrawnTargetPixels { get; private set; }

    public ulong RenderCount { get; private set; }

    /// <summary>Composed area as a share of the view area in the last pass.</summary>
    public float ComposedArea { get; private set; }

    /// <summary>The target of a slot, once made.</summary>
    public RenderTexture? Target(int slot) => _targets[slot];

    public MeshRenderer CompositeRenderer(int slot) => _compositeRenderers[slot];

    /// <summary>Whether a slot's composite shows this frame, and where (centre x, centre y, width, height).</summary>
    public bool IsComposing(int slot) => _composing[slot];

    public Vector4 CompositeRect(int slot) => _compositeRects[slot];

    /// <summary>Sorting order of a ship pass: 9 + ship × 11 + pass offset.</summary>
    public static int ShipRegistrySortingOrder(int shipId, int passOffset) => 9 + shipId * 11 + passOffset;

    public void SetHidden(bool hidden) => _smokeHidden = hidden;

    public void SetExplosionsHidden(bool hidden) => _explosionsHidden = hidden;

    /// <summary>Draws this frame's smoke and explosions of both slots for <paramref name="camera"/>.</summary>
    public void Render(Camera? camera, IDivuvoHalfResEffectSource? smoke, IDivuvoHalfResEffectSource? explosions)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ActiveSlotCount = 0;
        ComposedArea = 0f;
        DrawnTargetPixels = 0;
        if (camera is null || (smoke is null && explosions is null) || !camera.Orthographic)
        {
            DisableComposites();
            return;
        }

        CameraView view = camera.GetView();
        (int w, int h) = HalfSize(view.PixelWidth, view.PixelHeight);
        TargetSize = (w, h);
        Matrix4x4 v = view.WorldToCamera, p = view.Projection;
        float t = view.OrthographicSize, r = t * view.Aspect;
        float cx = view.Position.X, cy = view.Position.Y;
        bool plain = IsPlainOrthographic(p, Orthographic(-r, r, -t, t, view.NearClip, view.FarClip));
        float my = 2f * t / h, mx = 2f * r / w;
        float left = cx - r, right = cx + r, bottom = cy - t, top = cy + t;
        float viewArea = 4f * t * r;
        _commands.Clear();
        for (int s = 0; s < SlotCount; s++)
        {
            bool hasSmoke = smoke is not null && !_smokeHidden && smoke.Count(s) >= 1 && smoke.GetMesh(s) is not null;
            bool hasExplosions = explosions is not null && !_explosionsHidden && explosions.Count(s) >= 1 && explosions.GetMesh(s) is not null;
            var bounds = new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
            if (hasSmoke)
            {
                bounds = Union(bounds, Vector4.Clamp(smoke!.GetBounds(s), new Vector4(-float.MaxValue), new Vector4(float.MaxValue)));
            }

            if (hasExplosions)
            {
                bounds = Union(bounds, explosions!.GetBounds(s));
            }

            float x0 = MathF.Max(bounds.X, left), x1 = MathF.Min(bounds.Z, right);
            float y0 = MathF.Max(bounds.Y, bottom), y1 = MathF.Min(bounds.W, top);
            if ((!hasSmoke && !hasExplosions) || !(x0 < x1) || !(y1 > y0))
            {
                DisableComposite(s);
                continue;
            }

            TargetRect rect = CropTarget(plain, x0, x1, y0, y1, left, bottom, mx, my, w, h);
            RenderTexture target = EnsureTarget(s, rect.Width, rect.Height);
            _commands.SetRenderTarget(target);
            _commands.ClearColor(new Color(0f, 0f, 0f, 0f));
            float gx = left + mx * rect.OffsetX, gy = bottom + my * rect.OffsetY;
            Matrix4x4 projection = plain
                ? Orthographic(gx - cx, gx + mx * rect.Width - cx, gy - cy, gy + my * rect.Height - cy, view.NearClip, view.FarClip)
                : p;
            _commands.SetViewProjection(v, projection);
            DrawnTargetPixels += rect.Width * rect.Height;
            MaterialPropertyBlock block = _compositeProperties[s];
            block.SetVector(ViewId, new Vector4(gx, gy, 1f / (mx * rect.Width), 1f / (my * rect.Height)));
            _compositeRenderers[s].SetPropertyBlock(block);
            if (hasSmoke)
            {
                _commands.DrawMesh(smoke!.GetMesh(s)!, Matrix4x4.Identity, smoke.Material, 0, smoke.GetPropertyBlock(s));
            }

            if (hasExplosions)
            {
                _commands.DrawMesh(explosions!.GetMesh(s)!, Matrix4x4.Identity, explosions.Material, 0, explosions.GetPropertyBlock(s));
            }

            Vector4 place = new((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, x1 - x0, y1 - y0);
            block.SetVector(RectId, place);
            _compositeRects[s] = place;
            _composing[s] = true;
            ComposedArea += (x1 - x0) * (y1 - y0) / viewArea;
            ActiveSlotCount++;
        }

        if (ActiveSlotCount > 0)
        {
            _commands.Execute();
            RenderCount++;
        }
    }

    public void DisableComposites()
    {
        for (int s = 0; s < SlotCount; s++)
        {
            DisableComposite(s);
        }
    }

    private void DisableComposite(int slot)
    {
        _composing[slot] = false;
        _compositeRects[slot] = Vector4.Zero;
        _compositeProperties[slot].SetVector(RectId, Vector4.Zero);
    }

    /// <summary>The slot's target at that size: kept when it matches, else made again.</summary>
    public RenderTexture EnsureTarget(int slot, int width, int height)
    {
        RenderTexture? target = _targets[slot];
        if (target is not null && target.Width == width && target.Height == height)
        {
            return target;
        }

        target?.Dispose();
        target = new RenderTexture(width, height, 0, TextureFormat.RGBA32, "Pelwick Half-Resolution Effects " + slot)
        {
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        _targets[slot] = target;
        _compositeProperties[slot].SetTexture(s_mainTex, target);
        _compositeRenderers[slot].SetPropertyBlock(_compositeProperties[slot]);
        return target;
    }

    /// <summary>Half the camera's pixels, rounded up, never below 2 × 2.</summary>
    public static (int Width, int Height) HalfSize(int pixelWidth, int pixelHeight) =>
        (Math.Max(2, (pixelWidth + 1) / 2), Math.Max(2, (pixelHeight + 1) / 2));

    /// <summary>
    /// The part of the full half-size target that covers [x0, x1] × [y0, y1], widened by the guard and rounded to
    /// 64-pixel steps, placed so it never runs past the target's edges; the whole target when the projection is
    /// not a plain orthographic one.
    /// </summary>
    public static TargetRect CropTarget(bool plain, float x0, float x1, float y0, float y1, float left, float bottom, float mx, float my, int w, int h)
    {
        if (!plain)
        {
            return new TargetRect(0, 0, w, h);
        }

        int c0 = Math.Clamp((int)MathF.Floor((x0 - left) / mx) - Guard, 0, w);
        int c1 = Math.Clamp((int)MathF.Ceiling((x1 - left) / mx) + Guard, 0, w);
        int width = Math.Min(w, RoundUp(Math.Max(1, c1 - c0), TargetStep));
        int r0 = Math.Clamp((int)MathF.Floor((y0 - bottom) / my) - Guard, 0, h);
        int r1 = Math.Clamp((int)MathF.Ceiling((y1 - bottom) / my) + Guard, 0, h);
        int height = Math.Min(h, RoundUp(Math.Max(1, r1 - r0), TargetStep));
        return new TargetRect(Math.Min(c0, w - width), Math.Min(r0, h - height), width, height);
    }

    /// <summary>Every element within 0.0001 × max(1, |expected|) of the expected matrix.</summary>
    public static bool IsPlainOrthographic(in Matrix4x4 actual, in Matrix4x4 expected)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                float e = expected[row, column];
                if (!(MathF.Abs(actual[row, column] - e) <= 0.0001f * MathF.Max(1f, MathF.Abs(e))))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Union of two rectangles given as (min x, min y, max x, max y).</summary>
    public static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    public static int RoundUp(int value, int step) => (value + step - 1) / step * step;

    /// <summary>An off-centre orthographic projection in the camera-space convention of the engine (looking down −z).</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0f, 0f, 0f,
        0f, 2f / (top - bottom), 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _commands.Dispose();
        for (int s = 0; s < SlotCount; s++)
        {
            _targets[s]?.Dispose();
            _targets[s] = null;
            if (_composites[s] is not null)
            {
                EngineObject.Destroy(_composites[s]);
            }
        }

        _quad.Dispose();
    }

    /// <summary>Offset and size of a cropped target in target pixels.</summary>
    public readonly record struct TargetRect(int OffsetX, int OffsetY, int Width, int Height);
}
