namespace Divuvo.Framing;

/// <summary>A rectangle of world space the simulation prepares its presentation streams for: centre and size in
/// metres. It carries the camera's view to the library and the library's answer back.</summary>
public readonly record struct DivuvoVisibleWorldRect(float CenterX, float CenterY, float Width, float Height)
{
    /// <summary>Centre finite, width and height finite and positive.</summary>
    public bool IsValid =>
        float.IsFinite(CenterX) && float.IsFinite(CenterY) && float.IsFinite(Width) && float.IsFinite(Height) && Width > 0f && Height > 0f;
}
