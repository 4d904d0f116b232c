/*
 * Flattens the canvas hierarchy into one list of graphics in draw order, with a table of clip
 * nodes beside it. Rebuild walks each active root canvas through Flatten, which fills sort groups;
 * the groups are then sorted and joined, so a later index is drawn on top. Entries refer to clips
 * by index, and ComputeClips fills the arrays those indices read. It has to run after Rebuild and
 * before ClipRect, ClipSoftness or ClipCornerRadius are read, because Rebuild itself computes no
 * rectangles. UiRaycaster keeps that order on each hit test.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Engine.UI;

/// <summary>
/// Every visible graphic of every canvas in draw order: canvases (and nested canvases that
/// override sorting) by sorting order, stable, then the hierarchy depth first in sibling order.
/// Hit tests walk it backwards. Rebuilt only when the structure changes; buffers are reused.
/// </summary>
internal sealed class UiDrawList
{
    private readonly List<SortGroup> _groups = new();
    /// <summary>
    /// Groups not in use. Their entry lists keep their capacity, so a rebuild of similar size
    /// allocates little.
    /// </summary>
    private readonly List<SortGroup> _pool = new();
    private readonly List<UiDrawEntry> _entries = new();
    private readonly List<ClipNode> _clips = new();
    /// <summary>
    /// The three arrays run parallel to the clip nodes. Only the first ClipCount slots have
    /// meaning; later ones may hold values from an earlier, larger list.
    /// </summary>
    private UiRect[] _clipRects = new UiRect[8];
    private Vector2[] _clipSoftness = new Vector2[8];
    // Each clip's own corners: a square clip inside a rounded one keeps square corners where it cuts inside it.
    private float[] _clipRadius = new float[8];
    /// <summary>
    /// Creation number of the next group, restarted at each rebuild; it breaks ties between equal
    /// sorting orders.
    /// </summary>
    private int _sequence;

    public int Count => _entries.Count;

    public UiDrawEntry this[int index] => _entries[index];

    public int ClipCount => _clips.Count;

    public void Rebuild(List<Canvas> roots)
    {
        // Emptied before pooling, so a spare group does not hold on to graphics and NewGroup can
        // hand it out as it is.
        for (var i = 0; i < _groups.Count; i++)
        {
            _groups[i].Entries.Clear();
            _pool.Add(_groups[i]);
        }
        _groups.Clear();
        _entries.Clear();
        _clips.Clear();
        _sequence = 0;

        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsActiveAndEnabled)
            {
                continue;
            }
            var group = NewGroup(root.SortingOrder);
            var raycaster = root.GameObject.GetComponent<GraphicRaycaster>();
            Flatten(root.RectTransform, group, null, raycaster, root, -1, root);
        }

        // Stable insertion sort by order: few groups, and no allocation.
        for (var i = 1; i < _groups.Count; i++)
        {
            var g = _groups[i];
            var j = i - 1;
            // Orders 0, 5, 0 created in that sequence end as 0, 0, 5, with the two zeros still in
            // creation order.
            while (j >= 0 && Compare(_groups[j], g) > 0)
            {
                _groups[j + 1] = _groups[j];
                j--;
            }
            _groups[j + 1] = g;
        }
        for (var i = 0; i < _groups.Count; i++)
        {
            _entries.AddRange(_groups[i].Entries);
        }
        // The old contents are dropped, not copied, since ComputeClips writes every used slot
        // anyway. Nine clips outgrow the first 8 slots and get 18.
        if (_clipRects.Length < _clips.Count)
        {
            _clipRects = new UiRect[_clips.Count * 2];
            _clipSoftness = new Vector2[_clips.Count * 2];
            _clipRadius = new float[_clips.Count * 2];
        }
    }

    /// <summary>Recomputes every clip rectangle in screen pixels (nested clips intersect).</summary>
    public void ComputeClips()
    {
        // One forward pass is enough: a parent is added before the clips inside it, so its slot
        // already holds the intersection with all of its own ancestors.
        for (var i = 0; i < _clips.Count; i++)
        {
            var node = _clips[i];
            var rect = node.Clipper.GetScreenRect();
            var softness = node.Clipper.GetScreenSoftness();
            var radius = node.Clipper.GetScreenCornerRadius();
            if (node.Parent >= 0)
            {
                rect = rect.Intersect(_clipRects[node.Parent]);
                softness = Vector2.Max(softness, _clipSoftness[node.Parent]);
            }
            _clipRects[i] = rect;
            _clipSoftness[i] = softness;
            _clipRadius[i] = radius;
        }
    }

    public UiRect ClipRect(int clip) => _clipRects[clip];

    public Vector2 ClipSoftness(int clip) => _clipSoftness[clip];

    public float ClipCornerRadius(int clip) => _clipRadius[clip];

    private static int Compare(SortGroup a, SortGroup b)
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private SortGroup NewGroup(int order)
    {
        SortGroup group;
        if (_pool.Count > 0)
        {
            group = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else
        {
            group = new SortGroup();
        }
        group.Order = order;
        group.Sequence = _sequence++;
        _groups.Add(group);
        return group;
    }

    /// <summary>
    /// The inherited state travels in the parameters, so what an object changes reaches its own
    /// subtree and not its siblings.
    /// </summary>
    private void Flatten(RectTransform rt, SortGroup group, CanvasGroup? canvasGroup, GraphicRaycaster? raycaster, Canvas canvas, int clip, Canvas root)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var ownClip = -1;
        var hideOwnGraphic = false;
        // This pass settles the inherited state before the next one adds entries, so a graphic
        // listed ahead of its CanvasGroup or Canvas still gets them.
        for (var i = 0; i < go.ComponentCount; i++)
        {
            switch (go.GetComponentAt(i))
            {
                // The root is excluded because Rebuild has already made its group and found its
                // raycaster. A disabled nested canvas drops its whole subtree.
                case Canvas nested when !ReferenceEquals(nested, root):
                    if (!nested.Enabled)
                    {
                        return;
                    }
                    canvas = nested;
                    raycaster = go.GetComponent<GraphicRaycaster>() ?? raycaster;
                    if (nested.OverrideSorting)
                    {
                        group = NewGroup(nested.SortingOrder);
                    }
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } cg:
                    canvasGroup = cg;
                    break;
                case Mask { IsActiveAndEnabled: true } mask:
                    ownClip = AddClip(mask, clip);
                    hideOwnGraphic = !mask.ShowMaskGraphic;
                    break;
                case RectMask { IsActiveAndEnabled: true } rectMask:
                    ownClip = AddClip(rectMask, clip);
                    break;
            }
        }
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is Graphic { IsActiveAndEnabled: true } graphic)
            {
                // The clip is the one from above, not the object's own: a mask cuts its children,
                // not its own graphic.
                group.Entries.Add(new UiDrawEntry
                {
                    Graphic = graphic,
                    Group = canvasGroup,
                    Raycaster = raycaster,
                    Canvas = canvas,
                    Clip = graphic.Maskable ? clip : -1,
                    Hidden = hideOwnGraphic,
                });
            }
        }
        var childClip = ownClip >= 0 ? ownClip : clip;
        for (var i = 0; i < rt.ChildCount; i++)
        {
            // A child without a RectTransform is skipped together with everything below it.
            if (rt.GetChild(i) is RectTransform child)
            {
                Flatten(child, group, canvasGroup, raycaster, canvas, childClip, root);
            }
        }
    }

    /// <summary>
    /// Returns the new node's index, which is always higher than the parent's; ComputeClips relies
    /// on that.
    /// </summary>
    private int AddClip(IUiClipper clipper, int parent)
    {
        _clips.Add(new ClipNode(clipper, parent));
        return _clips.Count - 1;
    }

    private readonly record struct ClipNode(IUiClipper Clipper, int Parent);

    private sealed class SortGroup
    {
        public readonly List<UiDrawEntry> Entries = new();
        public int Order;
        public int Sequence;
    }
}
