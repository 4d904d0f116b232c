namespace Divuvo.Presentation;

/// <summary>
/// How far the sea meshes must reach in one frame: the union of the snapshot's visible world and the camera's
/// view, widened by a pixel on each side, and the lowest y the sea body must cover. Built once per use.
/// </summary>
public readonly struct DivuvoOceanSurfaceFrame
{
    public DivuvoOceanSurfaceFrame(float snapshotX, float snapshotY, float snapshotWidth, float snapshotHeight,
        float cameraX, float cameraY, float cameraWidth, float cameraHeight, int pixelHeight)
    {
        if (pixelHeight <= 0
            || !float.IsFinite(snapshotX) || !float.IsFinite(snapshotY) || !float.IsFinite(snapshotWidth) || !float.IsFinite(snapshotHeight)
            || !float.IsFinite(cameraX) || !float.IsFinite(cameraY) || !float.IsFinite(cameraWidth) || !float.IsFinite(cameraHeight)
            || snapshotWidth <= 0f || snapshotHeight <= 0f || cameraWidth <= 0f || cameraHeight <= 0f)
        {
            throw new ArgumentOutOfRangeException("cameraRect", "Ocean projection requires finite positive viewport dimensions");
        }
        CameraX = cameraX;
        CameraY = cameraY;
        CameraWidth = cameraWidth;
        CameraHeight = cameraHeight;
        PixelHeight = pixelHeight;
        PixelSpan = cameraHeight / pixelHeight;
        OrthoTranslationYNdc = cameraY * -2f / cameraHeight;
        Bottom = MathF.Min(snapshotY - snapshotHeight / 2f, cameraY - cameraHeight / 2f);
        float margin = MathF.Max(cameraHeight / pixelHeight, 0.001f);
        Left = MathF.Min(snapshotX - snapshotWidth / 2f, cameraX - cameraWidth / 2f) - margin;
        Right = MathF.Max(snapshotX + snapshotWidth / 2f, cameraX + cameraWidth / 2f) + margin;
    }

    public float CameraX { get; }

    public float CameraY { get; }

    public float CameraWidth { get; }

    public float CameraHeight { get; }

    public int PixelHeight { get; }

    /// <summary>Metres per pixel.</summary>
    public float PixelSpan { get; }

    public float OrthoTranslationYNdc { get; }

    public float Left { get; }

    public float Right { get; }

    public float Bottom { get; }
}
