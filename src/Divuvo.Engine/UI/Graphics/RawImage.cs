/*
 * Maps a chosen part of a texture onto the full rectangle as a single quad, with no slicing or
 * aspect fitting. Swapping the texture counts as new content, while moving the UV rectangle only
 * rebuilds the mesh.
 */
using System.Numerics;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>A whole texture drawn through a UV rectangle (v = 0 at the picture's bottom; negative sizes flip).</summary>
public sealed class RawImage : Graphic
{
    private UiTexture? _texture;
    private UiRect _uvRect = new(0, 0, 1, 1);

    public UiTexture? Texture
    {
        get => _texture;
        set
        {
            if (!ReferenceEquals(_texture, value))
            {
                _texture = value;
                SetContentDirty();
            }
        }
    }

    public UiRect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        mesh.SetTexture(_texture);
        var u0 = _uvRect.X;
        var v0 = _uvRect.Y;
        var u1 = _uvRect.X + _uvRect.Width;
        var v1 = _uvRect.Y + _uvRect.Height;
        // MapUv turns v over for textures stored top row first. X = 1 with width -1 gives u from 1
        // to 0, a mirrored picture. Without a texture the quad is plain Color.
        var bl = _texture?.MapUv(u0, v0) ?? Vector2.Zero;
        var tr = _texture?.MapUv(u1, v1) ?? Vector2.One;
        mesh.AddRect(rect, bl, tr, Color.To32());
    }
}
