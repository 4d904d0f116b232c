using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Layout;

namespace Divuvo.Engine.UI;

/// <summary>
/// A surface the UI draws on. A root canvas covers the screen (canvas units = pixels ÷ scale
/// factor, y up, origin bottom-left). A nested canvas draws with its parent unless it overrides
/// sorting, in which case its subtree sorts by its own order among all canvases.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;
    private bool _rectsDirty = true;
    private bool _layoutDirty = true;
    private bool _isRoot = true;
    private int _rootVersion = -1;
    private Canvas? _root;
    private UiContext? _context;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a camera-space canvas stands in front of; none for an overlay. The engine draws every
    /// canvas over the screen, so it is only kept.</summary>
    public Divuvo.Engine.Graphics.Camera? WorldCamera { get; set; }

    /// <summary>How far in front of <see cref="WorldCamera"/> a camera-space canvas stands, world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Order among canvases: higher draws later (on top) and is hit first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                Context.MarkDrawListDirty();
            }
        }
    }

    /// <summary>For a nested canvas: sort by its own <see cref="SortingOrder"/> instead of drawing with its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting != value)
            {
                _overrideSorting = value;
                Context.MarkDrawListDirty();
            }
        }
    }

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            ResolveRoot();
            return _isRoot;
        }
    }

    /// <summary>The topmost canvas of this one's hierarchy (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            ResolveRoot();
            return _root ?? this;
        }
    }

    /// <summary>Pixels per canvas unit (from the root's scaler; 1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1;

    public RectTransform RectTransform => (RectTransform)Transform;

    internal UiContext Context => _context ??= UiContext.For(GameObject.Scene);

    /// <summary>The rectangle and positions of some element changed.</summary>
    internal void MarkRectsDirty()
    {
        var root = RootCanvas;
        root._rectsDirty = true;
    }

    /// <summary>A layout group, fitter or layout input changed.</summary>
    internal void MarkLayoutDirty()
    {
        var root = RootCanvas;
        root._layoutDirty = true;
        root._rectsDirty = true;
    }

    /// <summary>Something that changes what is drawn or its order changed.</summary>
    internal void MarkStructureDirty() => Context.MarkDrawListDirty();

    protected override void Awake()
    {
        if (GameObject.Transform as RectTransform is null)
        {
            throw new InvalidOperationException($"Canvas on '{Name}' needs a RectTransform.");
        }
    }

    protected override void OnEnable()
    {
        _rootVersion = -1;
        // UI built before this canvas existed cached "no canvas"; look again.
        RectTransform.ForgetCanvasBelow();
        Context.Register(this);
        MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        RectTransform.ForgetCanvasBelow();
        Context.Unregister(this);
    }

    /// <summary>Root canvases only: fit to the screen, run layout, resolve rectangles. True when anything was dirty.</summary>
    internal bool UpdateIfDirty()
    {
        if (!_rectsDirty && !_layoutDirty)
        {
            return false;
        }
        var context = Context;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(context.ScreenWidth, context.ScreenHeight) : 1f;
        if (!(scale > 0) || !float.IsFinite(scale))
        {
            scale = 1;
        }
        ScaleFactor = scale;
        var size = new Vector2(context.ScreenWidth / scale, context.ScreenHeight / scale);
        RectTransform.SetRootPlacement(size, new Vector3(context.ScreenWidth * 0.5f, context.ScreenHeight * 0.5f, 0), scale);

        // Layout can change sizes that feed other layout (a fitted list inside a group), so run
        // until quiet, with a bound against a pair of fitters that fight each other.
        for (var pass = 0; pass < 8 && (_rectsDirty || _layoutDirty); pass++)
        {
            var layout = _layoutDirty;
            _layoutDirty = false;
            _rectsDirty = false;
            if (layout)
            {
                LayoutPass.Run(RectTransform);
            }
            ResolveRects(RectTransform);
        }
        _rectsDirty = false;
        _layoutDirty = false;
        PropagateScale(RectTransform, scale);
        return true;
    }

    private static void ResolveRects(RectTransform rt)
    {
        _ = rt.Rect;
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child)
            {
                ResolveRects(child);
            }
        }
    }

    private static void PropagateScale(RectTransform rt, float scale)
    {
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child)
            {
                var nested = child.GameObject.GetComponent<Canvas>();
                if (nested is not null)
                {
                    nested.ScaleFactor = scale;
                }
                PropagateScale(child, scale);
            }
        }
    }

    private void ResolveRoot()
    {
        var version = Context.StructureVersion;
        if (_rootVersion == version)
        {
            return;
        }
        _rootVersion = version;
        _root = this;
        _isRoot = true;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.Enabled)
            {
                _root = canvas;
                _isRoot = false;
            }
        }
    }
}
