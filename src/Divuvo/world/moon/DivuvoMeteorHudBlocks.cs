using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.World;

/// <summary>Measures the HUD keys a meteor should not fly behind as boxes on the screen (0..1 across and up). Panels
/// bigger than half the screen are left out: they come and go, and a meteor turned away from them would never be seen
/// at all.</summary>
internal sealed class DivuvoMeteorHudBlocks
{
    private readonly List<Vector4> _boxes = new(12);

    public IReadOnlyList<Vector4> Boxes => _boxes;

    public void Clear() => _boxes.Clear();

    /// <summary>Adds a control's box when it shows, is at least a pixel and at most half the screen each way.</summary>
    public void Add(Transform? control, Vector2 screen)
    {
        if (control is not RectTransform rect || !rect.GameObject.ActiveInHierarchy || rect.Canvas is not { Enabled: true })
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float xMin = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float xMax = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        float yMin = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float yMax = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        float width = MathF.Max(1f, screen.X), height = MathF.Max(1f, screen.Y);
        if (xMax - xMin < 1f || yMax - yMin < 1f || xMax - xMin > width / 2f || yMax - yMin > height / 2f)
        {
            return;
        }

        _boxes.Add(new Vector4(xMin / width, yMin / height, xMax / width, yMax / height));
    }
}
