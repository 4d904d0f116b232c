using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation.World;

namespace Divuvo.World.Beasts;

/// <summary>
/// The white water the megalodon's fin and back leave at the surface: soft foam blobs dropped where it is fed, riding
/// the waves, spreading and fading over two seconds. At most 48 live; the oldest go first. Without shaders (no window)
/// the blobs still live and age on the CPU.
/// </summary>
public sealed class DivuvoDarazodozWake : IDisposable
{
    public const int MaxBlobs = 48;
    public const float Life = 2f;
    public const int SortingOrder = 40;
    public const string Name = "Darazodoz Wake (Runtime)";

    /// <summary>Metres the wake moves before it drops the next blob.</summary>
    private const float Spacing = 1.2f;

    private struct Blob
    {
        public float X, Width, Strength, Age;
    }

    private readonly Blob[] _blobs = new Blob[MaxBlobs];
    private readonly DivuvoWorldQuadBatch? _batch;
    private float _lastX = float.NaN;
    private bool _disposed;

    private DivuvoDarazodozWake(ShaderRegistry? shaders)
    {
        if (shaders is not null)
        {
            _batch = new DivuvoWorldQuadBatch(shaders, Name, MaxBlobs, SortingOrder, 0f);
        }
    }

    /// <summary>Live foam blobs.</summary>
    public int Count { get; private set; }

    public int Drawn { get; private set; }

    /// <summary>The wake; with shaders it draws, without it lives on the CPU only.</summary>
    public static DivuvoDarazodozWake? TryCreate(Transform? parent, ShaderRegistry? shaders)
    {
        _ = parent;
        return new DivuvoDarazodozWake(shaders);
    }

    /// <summary>Foam at x, as strong (0..1) and as wide (m) as the back cutting the surface.</summary>
    public void Feed(float x, float strength, float width)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!float.IsFinite(x) || !(strength > 0f))
        {
            return;
        }

        if (float.IsFinite(_lastX) && MathF.Abs(x - _lastX) < Spacing)
        {
            return;
        }

        _lastX = x;
        if (Count == MaxBlobs)
        {
            Array.Copy(_blobs, 1, _blobs, 0, MaxBlobs - 1);
            Count--;
        }

        _blobs[Count++] = new Blob { X = x, Width = MathF.Max(width, 0.5f), Strength = Math.Clamp(strength, 0f, 1f) };
    }

    public void Rebase(float shift)
    {
        for (int i = 0; i < Count; i++)
        {
            _blobs[i].X += shift;
        }

        if (float.IsFinite(_lastX))
        {
            _lastX += shift;
        }
    }

    public void Clear()
    {
        Count = 0;
        Drawn = 0;
        _lastX = float.NaN;
        _batch?.Begin();
        _batch?.End(1f, Vector4.One);
    }

    /// <summary>Ages the foam, drops the spent blobs and draws the rest on the sea.</summary>
    public void Step(float dt, Func<float, float> seaAt, float daylight, Vector4 night)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        float step = float.IsFinite(dt) ? MathF.Max(dt, 0f) : 0f;
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            Blob b = _blobs[i];
            b.Age += step;
            if (b.Age < Life)
            {
                _blobs[kept++] = b;
            }
        }

        Count = kept;
        Drawn = 0;
        _batch?.Begin();
        for (int i = 0; i < Count; i++)
        {
            Blob b = _blobs[i];
            float u = b.Age / Life;
            float sea = seaAt(b.X);
            if (!float.IsFinite(sea))
            {
                continue;
            }

            float half = b.Width * (0.6f + 0.9f * u);
            float alpha = b.Strength * (1f - u) * 0.8f;
            var colour = new Vector4(alpha, alpha, alpha, alpha);
            _batch?.Box(new Vector2(b.X, sea + 0.15f), new Vector2(half, 0.35f + 0.25f * u), 0f, colour, DivuvoWorldQuadShape.SoftDisc);
            Drawn++;
        }

        _batch?.End(Math.Clamp(daylight, 0f, 1f), night);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _batch?.Dispose();
    }
}
