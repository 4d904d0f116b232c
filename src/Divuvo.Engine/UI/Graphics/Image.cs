/*
 * Draws a rectangle as one quad, or as up to nine cells when the type is sliced and the sprite has
 * a border. Setters only store the value and mark the mesh; the base class calls OnPopulateMesh
 * the next time the mesh is asked for. PixelsPerUnit links sprite pixels to canvas units for both
 * the slice borders and the preferred size reported to layout, and Mask reads it to round its clip
 * corners, so a change to it reaches all three.
 */
using System.Numerics;
using Divuvo.Engine.UI.Layout;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>A sprite (or a plain colour without one) drawn simple or nine-sliced.</summary>
public class Image : Graphic, ILayoutElement
{
    private UiSprite? _sprite;
    private ImageType _type;
    private bool _fillCenter = true;
    private bool _preserveAspect;
    private float _pixelsPerUnitMultiplier = 1;

    public UiSprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
            {
                return;
            }
            _sprite = value;
            // Content, not just vertices: ContentVersion moves, so a press aimed at the old
            // picture can be told apart. Layout is marked because the preferred size comes from
            // the sprite.
            SetContentDirty();
            SetLayoutDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    /// <summary>Sliced only: draw the centre cell.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Simple only: keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Divides the sprite's pixels per unit for the slice borders: larger values give thinner borders.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor keeps a zero or negative multiplier from reaching PixelsPerUnit, which is a
        // divisor for borders and preferred size.
        set => Set(ref _pixelsPerUnitMultiplier, Math.Max(0.01f, value));
    }

    /// <summary>Canvas units per sprite pixel for the borders.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var spritePpu = _sprite?.PixelsPerUnit ?? 100;
            var referencePpu = Canvas?.RootCanvas.GameObject.GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? 100;
            // Callers divide sprite pixels by this. At 200 for the sprite, 100 for the canvas and
            // a multiplier of 1 it is 2, so a 40-pixel border spans 20 units.
            return spritePpu / referencePpu * _pixelsPerUnitMultiplier;
        }
    }

    public float MinWidth => 0;

    public float MinHeight => 0;

    public float PreferredWidth => _sprite is null ? 0 : _sprite.Rect.Width / PixelsPerUnit;

    public float PreferredHeight => _sprite is null ? 0 : _sprite.Rect.Height / PixelsPerUnit;

    public float FlexibleWidth => -1;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        var color = Color.To32();
        mesh.SetTexture(_sprite?.Texture);
        if (_sprite is null)
        {
            mesh.AddRect(rect, Vector2.Zero, Vector2.One, color);
            return;
        }
        // A sliced image whose sprite has no border falls through to the single quad, where
        // PreserveAspect applies too.
        if (_type == ImageType.Sliced && _sprite.HasBorder)
        {
            PopulateSliced(mesh, rect, color);
            return;
        }
        // Both heights are divisors in the aspect ratios, so a flat sprite or rectangle skips the
        // fit.
        if (_preserveAspect && _sprite.Rect.Height > 0 && rect.Height > 0)
        {
            rect = FitAspect(rect, _sprite.Rect.Width / _sprite.Rect.Height);
        }
        mesh.AddRect(rect, _sprite.Uv(0, 0), _sprite.Uv(_sprite.Rect.Width, _sprite.Rect.Height), color);
    }

    /// <summary>The largest rectangle of <paramref name="aspect"/> centred in <paramref name="rect"/>.</summary>
    internal static UiRect FitAspect(UiRect rect, float aspect)
    {
        // With aspect 1, a 200x100 rectangle is too wide: the width becomes 100 and X moves in by
        // 50. A 100x200 one keeps its width and moves up by 50.
        var rectAspect = rect.Width / rect.Height;
        if (rectAspect > aspect)
        {
            var w = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    private void PopulateSliced(UiMesh mesh, UiRect rect, UiColor32 color)
    {
        var s = _sprite!;
        var ppu = PixelsPerUnit;
        var border = s.Border / ppu;
        // Borders wider than the rectangle shrink in proportion, as in the phone engine.
        var sx = border.X + border.Z;
        var sy = border.Y + border.W;
        // Each axis shrinks on its own. Borders of 30 and 30 in a width of 40 scale by 2/3 to 20
        // each, leaving the middle column empty.
        if (sx > rect.Width && sx > 0)
        {
            var f = rect.Width / sx;
            border.X *= f;
            border.Z *= f;
        }
        if (sy > rect.Height && sy > 0)
        {
            var f = rect.Height / sy;
            border.Y *= f;
            border.W *= f;
        }
        Span<float> xs = [rect.XMin, rect.XMin + border.X, rect.XMax - border.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + border.Y, rect.YMax - border.W, rect.YMax];
        // Texture cuts use the unscaled border, so a shrunken corner still shows all its texels.
        // Entries pair by index with xs and ys.
        Span<float> us = [0, s.Border.X, s.Rect.Width - s.Border.Z, s.Rect.Width];
        Span<float> vs = [0, s.Border.Y, s.Rect.Height - s.Border.W, s.Rect.Height];
        // PERF: a hollow sprite (a ring) is clear past its depth: the side cells stop there and the middle is left out.
        var hollow = s.Hollow > 0 && s.Hollow < MathF.Min(MathF.Min(s.Border.X, s.Border.Z), MathF.Min(s.Border.Y, s.Border.W));
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && (!_fillCenter || hollow))
                {
                    continue;
                }
                // Shrunken borders leave middle cells with no size; they add no quad.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                {
                    continue;
                }
                float x0 = xs[x], x1 = xs[x + 1], y0 = ys[y], y1 = ys[y + 1];
                float u0 = us[x], u1 = us[x + 1], v0 = vs[y], v1 = vs[y + 1];
                // Only side cells are trimmed; corners stay whole. With Hollow 4, a bottom border
                // of 20 pixels and a cell 10 units high, the quad keeps 2 units and texels 0 to 4,
                // so the scale is unchanged.
                if (hollow && x == 1)
                {
                    // Along the bottom or the top: the ring's depth of the cell's height, the same texels where they land.
                    if (y == 0)
                    {
                        (y1, v1) = (y0 + (y1 - y0) * s.Hollow / s.Border.Y, s.Hollow);
                    }
                    else
                    {
                        (y0, v0) = (y1 - (y1 - y0) * s.Hollow / s.Border.W, s.Rect.Height - s.Hollow);
                    }
                }
                else if (hollow && y == 1)
                {
                    // The outer edge stays put and the inner one moves: x1 on the left, x0 on the
                    // right.
                    if (x == 0)
                    {
                        (x1, u1) = (x0 + (x1 - x0) * s.Hollow / s.Border.X, s.Hollow);
                    }
                    else
                    {
                        (x0, u0) = (x1 - (x1 - x0) * s.Hollow / s.Border.Z, s.Rect.Width - s.Hollow);
                    }
                }
                var cell = new UiRect(x0, y0, x1 - x0, y1 - y0);
                mesh.AddRect(cell, s.Uv(u0, v0), s.Uv(u1, v1), color);
            }
        }
    }

    private void Set<T>(ref T field, T value)
    {
        // An equal value leaves the mesh cached. A real change marks vertices only, so
        // ContentVersion stays as it was.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
    }
}
