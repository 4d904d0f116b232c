using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>
/// Clips the graphics below it to the rectangle of the graphic on the same object, which is
/// drawn only when <see cref="ShowMaskGraphic"/>. A sliced image with a border clips to its
/// rounded shape: the rectangle with corners as round as its border (the rounded squares'
/// borders are their corner radii); other shapes clip to their bounds.
/// </summary>
public sealed class Mask : Behaviour, IUiClipper
{
    private readonly Vector3[] _corners = new Vector3[4];
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic != value)
            {
                _showMaskGraphic = value;
                UiContext.For(GameObject.Scene).MarkDrawListDirty();
            }
        }
    }

    UiRect IUiClipper.GetScreenRect() => RectMask.ScreenRectOf((RectTransform)Transform, _corners);

    Vector2 IUiClipper.GetScreenSoftness() => Vector2.Zero;

    float IUiClipper.GetScreenCornerRadius()
    {
        if (GameObject.GetComponent<Image>() is not { Type: ImageType.Sliced, Sprite: { HasBorder: true } sprite } image)
        {
            return 0f;
        }

        var rt = (RectTransform)Transform;
        var rect = rt.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return 0f;
        }

        var b = sprite.Border / image.PixelsPerUnit;
        var radius = MathF.Min(MathF.Min(b.X, b.Z), MathF.Min(b.Y, b.W));
        // Borders wider than the rectangle shrink in proportion, as the sliced image draws them.
        radius = MathF.Min(radius, MathF.Min(rect.Width / 2f, rect.Height / 2f));
        UiRect screen = RectMask.ScreenRectOf(rt, _corners);
        return radius * screen.Width / rect.Width;
    }

    protected override void OnEnable() => UiContext.For(GameObject.Scene).MarkDrawListDirty();

    protected override void OnDisable() => UiContext.For(GameObject.Scene).MarkDrawListDirty();
}
