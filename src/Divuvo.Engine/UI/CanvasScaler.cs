using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI;

/// <summary>Sets the scale factor of the root canvas on the same object.</summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode _mode = ScaleMode.ConstantPixelSize;
    private Vector2 _referenceResolution = new(800, 600);
    private float _match;
    private float _scaleFactor = 1;

    public ScaleMode UiScaleMode
    {
        get => _mode;
        set => Set(ref _mode, value);
    }

    /// <summary>Reference resolution in pixels for <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => Set(ref _referenceResolution, value);
    }

    /// <summary>0 matches the width, 1 the height, in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => Set(ref _match, value);
    }

    /// <summary>The fixed factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => Set(ref _scaleFactor, value);
    }

    /// <summary>Sprite pixels per canvas unit at scale 1 (sliced borders use it).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100;

    /// <summary>
    /// s = 2^(lw + (lh − lw)·m), lw = log2(max(0.0001, W / reference width)),
    /// lh = log2(max(0.0001, H / reference height)), m = match clamped to 0..1.
    /// </summary>
    public static float ScaleWithScreenSize(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        var lw = Math.Log2(Math.Max(0.0001, screenWidth / (double)reference.X));
        var lh = Math.Log2(Math.Max(0.0001, screenHeight / (double)reference.Y));
        var m = Math.Clamp(match, 0f, 1f);
        return (float)Math.Pow(2, lw + (lh - lw) * m);
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight) => _mode switch
    {
        ScaleMode.ScaleWithScreenSize => ScaleWithScreenSize(screenWidth, screenHeight, _referenceResolution, _match),
        _ => _scaleFactor,
    };

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        GameObject.GetComponent<Canvas>()?.MarkRectsDirty();
    }
}
