using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>
/// Clips the graphics below it to this rectangle, with an optional soft edge (canvas units)
/// over which they fade out. Hits outside the rectangle miss the clipped graphics.
/// </summary>
public class RectMask : Behaviour, IUiClipper
{
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Soft edge width in canvas units per axis.</summary>
    public Vector2 Softness { get; set; }

    UiRect IUiClipper.GetScreenRect() => ClipScreenRect();

    /// <summary>The clipping pass: the rectangle the graphics below are clipped to, in screen pixels (y up). A
    /// subclass may keep the last one while nothing moved.</summary>
    protected virtual UiRect ClipScreenRect() => MeasureScreenRect();

    /// <summary>This rectangle in screen pixels (y up), measured now.</summary>
    protected UiRect MeasureScreenRect() => ScreenRectOf((RectTransform)Transform, _corners);

    Vector2 IUiClipper.GetScreenSoftness()
    {
        var scale = ((RectTransform)Transform).Canvas?.ScaleFactor ?? 1;
        return Softness * scale;
    }

    internal static UiRect ScreenRectOf(RectTransform rt, Vector3[] corners)
    {
        rt.EnsureResolvedUpwards();
        rt.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = new Vector2(corners[i].X, corners[i].Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return UiRect.FromMinMax(min, max);
    }

    protected override void OnEnable() => UiContext.For(GameObject.Scene).MarkDrawListDirty();

    protected override void OnDisable() => UiContext.For(GameObject.Scene).MarkDrawListDirty();
}
