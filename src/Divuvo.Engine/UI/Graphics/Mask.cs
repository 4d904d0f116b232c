using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>
/// Clips the graphics below it to the rectangle of the graphic on the same object, which is
/// drawn only when <see cref="ShowMaskGraphic"/>. (A rectangle clip: shaped masks clip to
/// their bounds.)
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

    protected override void OnEnable() => UiContext.For(GameObject.Scene).MarkDrawListDirty();

    protected override void OnDisable() => UiContext.For(GameObject.Scene).MarkDrawListDirty();
}
