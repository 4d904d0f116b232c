using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Docks;

/// <summary>An image whose colour runs from <see cref="Bottom"/> at its foot to <see cref="Top"/> at its head while
/// <see cref="Shaded"/> is on (the bevelled main key of a dock card); a plain image otherwise.</summary>
public sealed class DivuvoDockGradientImage : Image
{
    private bool _shaded;
    private UiColor _top = UiColor.White, _bottom = UiColor.White;

    public bool Shaded
    {
        get => _shaded;
        set
        {
            if (_shaded != value)
            {
                _shaded = value;
                SetVerticesDirty();
            }
        }
    }

    public UiColor Top
    {
        get => _top;
        set
        {
            if (_top != value)
            {
                _top = value;
                SetVerticesDirty();
            }
        }
    }

    public UiColor Bottom
    {
        get => _bottom;
        set
        {
            if (_bottom != value)
            {
                _bottom = value;
                SetVerticesDirty();
            }
        }
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        base.OnPopulateMesh(mesh);
        if (_shaded && mesh.VertexCount > 0)
        {
            mesh.ShadeVertically(RectTransform.Rect, _bottom, _top);
        }
    }
}
