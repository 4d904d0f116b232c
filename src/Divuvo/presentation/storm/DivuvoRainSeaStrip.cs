using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// Lets the rain stop at the sea: every storm frame the sea surface is sampled across the view (and a margin on
/// each side) into a 256-texel half-float strip that the rain shader reads, together with where the strip lies
/// and the lowest sea level in normalised view height.
/// </summary>
public sealed class DivuvoRainSeaStrip : IDisposable
{
    public const int RainSeaStripWidth = 256;
    public const float RainSeaStripMargin = 0.1f;
    public const string TextureName = "Pelwick Rain Sea Strip";
    public const string FarLayerKeyword = "PELWICK_RAIN_FAR_LAYER";

    private static readonly int s_seaSurface = ShaderProperty.PropertyToID("_SeaSurface");
    private static readonly int s_seaSurfaceRect = ShaderProperty.PropertyToID("_SeaSurfaceRect");
    private readonly Half[] _heights = new Half[RainSeaStripWidth];
    private bool? _farLayer;

    /// <summary>The sea heights of the last sample, left to right.</summary>
    public ReadOnlySpan<Half> Heights => _heights;

    /// <summary>The lowest sampled sea level.</summary>
    public float Lowest { get; private set; }

    /// <summary>Left edge, 1 / span, bottom (normalised view height) and 0: the strip's place for the shader.</summary>
    public Vector4 Rect { get; private set; }

    /// <summary>The strip texture, made on first upload.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Samples the sea under the view (x, y: bottom left; width, height); a sea that cannot be asked counts as 0.</summary>
    public Vector4 Sample(float x, float y, float width, float height, DivuvoShipWakeSea? sea)
    {
        float left = x - RainSeaStripMargin * width;
        float span = (1f + 2f * RainSeaStripMargin) * width;
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < RainSeaStripWidth; i++)
        {
            float at = left + span * (i + 0.5f) / RainSeaStripWidth;
            float h = sea is not null && sea(at, out float surface) ? surface : 0f;
            _heights[i] = (Half)h;
            lowest = MathF.Min(lowest, h);
        }
        Lowest = lowest;
        float bottom = height > 0f ? Math.Clamp((lowest - 1f - y) / height * 2f - 1f, -1f, 1f) : -1f;
        Rect = new Vector4(left, span > 0f ? 1f / span : 0f, float.IsFinite(bottom) ? bottom : -1f, 0f);
        return Rect;
    }

    /// <summary>One storm frame: samples the sea under the view and hands the strip to the rain material.</summary>
    public void Update(Material rain, bool farLayer, float x, float y, float width, float height, DivuvoShipWakeSea? sea)
    {
        ArgumentNullException.ThrowIfNull(rain);
        if (_farLayer != farLayer)
        {
            _farLayer = farLayer;
            rain.SetKeyword(FarLayerKeyword, farLayer);
        }
        if (Texture is null)
        {
            Texture = new Texture2D(RainSeaStripWidth, 1, TextureFormat.RHalf, mipChain: false, TextureName)
            {
                FilterMode = FilterMode.Bilinear,
                WrapMode = TextureWrapMode.Clamp,
            };
            rain.SetTexture(s_seaSurface, Texture);
        }
        Sample(x, y, width, height, sea);
        Texture.SetPixelData<Half>(_heights);
        rain.SetVector(s_seaSurfaceRect, Rect);
    }

    public void Dispose()
    {
        Texture?.Dispose();
        Texture = null;
    }
}
