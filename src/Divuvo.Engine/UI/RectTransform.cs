using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle by anchors, pivot and
/// offsets. Canvas units, y up. The rectangle is resolved lazily and cached: it is recomputed
/// only when this transform's values or its parent's size change.
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent's rectangle; the pivot is a fraction of this
/// rectangle. <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference
/// point (the anchors' box interpolated by the pivot); <see cref="SizeDelta"/> is the size
/// beyond the anchors' box. The base transform's local position is derived from these and
/// should not be written directly.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private UiRect _rect;
    private bool _rectDirty = true;
    private bool _applying;
    private int _rectVersion;
    private int _parentRectVersion = -1;
    private Canvas? _canvas;
    private bool _canvasResolved;

    /// <summary>Grows whenever the resolved rectangle's size or pivot changes.</summary>
    public int RectVersion
    {
        get
        {
            EnsureRect();
            return _rectVersion;
        }
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayoutValue(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayoutValue(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayoutValue(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetLayoutValue(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayoutValue(ref _sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SetSizeAndPosition(_sizeDelta - offset, _anchoredPosition + offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SetSizeAndPosition(_sizeDelta + offset, _anchoredPosition + offset * _pivot);
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public UiRect Rect
    {
        get
        {
            EnsureRect();
            return _rect;
        }
    }

    /// <summary>The canvas this rectangle draws into (nearest one up the hierarchy), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!_canvasResolved)
            {
                _canvas = GameObject.GetComponentInParent<Canvas>(true);
                _canvasResolved = true;
            }
            return _canvas;
        }
    }

    /// <summary>Makes a new UI object with a rect transform under <paramref name="parent"/> (local placement kept).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        if (parent is not null)
        {
            rt.SetParent(parent, false);
            go.Layer = parent.GameObject.Layer;
        }
        return rt;
    }

    /// <summary>Sets size delta and anchored position together with one invalidation.</summary>
    public void SetSizeAndPosition(Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        if (_sizeDelta == sizeDelta && _anchoredPosition == anchoredPosition)
        {
            return;
        }
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        Invalidate();
    }

    /// <summary>Stretches this rectangle over its parent's (anchors 0..1, zero offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetSizeAndPosition(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Anchors, pivot and size in one call; each written only when it differs.</summary>
    public void Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        SetSizeAndPosition(sizeDelta, anchoredPosition);
    }

    /// <summary>
    /// Sets the size along one axis (0 = x, 1 = y) so that the rectangle is <paramref name="size"/>
    /// long whatever the anchors.
    /// </summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }
        SizeDelta = delta;
    }

    /// <summary>
    /// Writes the four corners in world space (screen pixels, y up, for overlay canvases) in
    /// the order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>The four corners in local space, ordered as <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Maps a world point (screen pixels, y up) into this rectangle's local space.</summary>
    public Vector2 WorldToLocal(Vector2 worldPoint)
    {
        EnsureResolvedUpwards();
        var p = InverseTransformPoint(new Vector3(worldPoint, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Maps a point of this rectangle's local space into world space.</summary>
    public Vector2 LocalToWorld(Vector2 localPoint)
    {
        EnsureResolvedUpwards();
        var p = TransformPoint(new Vector3(localPoint, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Maps a point of this rectangle's local space into <paramref name="other"/>'s local space.</summary>
    public Vector2 MapPointTo(Vector2 localPoint, RectTransform other) => other.WorldToLocal(LocalToWorld(localPoint));

    /// <summary>Whether a screen point (pixels, y up) lies inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(WorldToLocal(screenPoint));

    /// <summary>Resolves this rectangle and every ancestor's, so the world matrix is current.</summary>
    public void EnsureResolvedUpwards()
    {
        (Parent as RectTransform)?.EnsureResolvedUpwards();
        EnsureRect();
    }

    /// <summary>The parent's rectangle, or an empty one at the origin for a root.</summary>
    internal UiRect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>Called by a canvas on its own root rectangle: size in canvas units, placement in pixels.</summary>
    internal void SetRootPlacement(Vector2 size, Vector3 position, float scale)
    {
        _anchorMin = _anchorMax = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        if (_sizeDelta != size)
        {
            _sizeDelta = size;
            Invalidate();
        }
        _applying = true;
        try
        {
            LocalPosition = position;
            LocalScale = new Vector3(scale, scale, 1);
        }
        finally
        {
            _applying = false;
        }
    }

    protected override void OnTransformChanged(TransformChange change)
    {
        if (_applying)
        {
            return;
        }
        switch (change)
        {
            case TransformChange.Parent:
                _canvasResolved = false;
                InvalidateCanvasCacheBelow();
                Invalidate();
                Canvas?.MarkStructureDirty();
                break;
            case TransformChange.Children:
            case TransformChange.Sibling:
                Canvas?.MarkStructureDirty();
                NotifyLayoutChildrenChanged();
                break;
        }
    }

    /// <summary>Drops the cached canvas of this rectangle and everything below it.</summary>
    internal void ForgetCanvasBelow()
    {
        _canvasResolved = false;
        InvalidateCanvasCacheBelow();
    }

    private void InvalidateCanvasCacheBelow()
    {
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child._canvasResolved = false;
                child.InvalidateCanvasCacheBelow();
            }
        }
    }

    private void NotifyLayoutChildrenChanged()
    {
        var group = GameObject.GetComponent<Layout.LayoutGroup>();
        group?.SetLayoutDirty();
    }

    private void SetLayoutValue(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        Invalidate();
    }

    private void Invalidate()
    {
        _rectDirty = true;
        Canvas?.MarkRectsDirty();
    }

    private void EnsureRect()
    {
        var parent = Parent as RectTransform;
        var parentVersion = parent?.RectVersion ?? 0;
        if (!_rectDirty && parentVersion == _parentRectVersion)
        {
            return;
        }
        _rectDirty = false;
        _parentRectVersion = parentVersion;

        var parentRect = parent?.Rect ?? default;
        var anchorMinPos = parentRect.Min + _anchorMin * parentRect.Size;
        var anchorMaxPos = parentRect.Min + _anchorMax * parentRect.Size;
        var size = anchorMaxPos - anchorMinPos + _sizeDelta;
        var rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var sizeChanged = rect != _rect;
        _rect = rect;

        if (parent is not null)
        {
            var reference = anchorMinPos + (anchorMaxPos - anchorMinPos) * _pivot;
            var local = reference + _anchoredPosition;
            _applying = true;
            try
            {
                LocalPosition = new Vector3(local, LocalPosition.Z);
            }
            finally
            {
                _applying = false;
            }
        }

        if (sizeChanged)
        {
            _rectVersion++;
            NotifyDimensionsChanged();
        }
    }

    private void NotifyDimensionsChanged()
    {
        var go = GameObject;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is IRectDimensionsListener listener)
            {
                listener.OnRectDimensionsChanged();
            }
        }
    }
}
