using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI;

/// <summary>
/// Alpha, interactivity and hit blocking for a whole subtree. Values multiply (alpha) or AND
/// (the flags) with the groups above, unless <see cref="IgnoreParentGroups"/>.
/// Writing a value never rebuilds the draw order: the draw and the hit test read it live.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private CanvasGroup? _parentGroup;
    private int _parentVersion = -1;

    public float Alpha { get; set; } = 1;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Alpha times every group's above (up to one that ignores its parents).</summary>
    public float EffectiveAlpha
    {
        get
        {
            var alpha = Math.Clamp(Alpha, 0, 1);
            return IgnoreParentGroups || ParentGroup is null ? alpha : alpha * ParentGroup.EffectiveAlpha;
        }
    }

    public bool EffectiveInteractable => Interactable && (IgnoreParentGroups || ParentGroup is null || ParentGroup.EffectiveInteractable);

    public bool EffectiveBlocksRaycasts => BlocksRaycasts && (IgnoreParentGroups || ParentGroup is null || ParentGroup.EffectiveBlocksRaycasts);

    private CanvasGroup? ParentGroup
    {
        get
        {
            var version = UiContext.For(GameObject.Scene).StructureVersion;
            if (_parentVersion != version)
            {
                _parentVersion = version;
                _parentGroup = FindActiveGroupAbove(Transform.Parent);
            }
            return _parentGroup;
        }
    }

    /// <summary>The nearest enabled group on <paramref name="t"/> or above it.</summary>
    internal static CanvasGroup? FindActiveGroupAbove(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            for (var i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    return group;
                }
            }
        }
        return null;
    }

    protected override void OnEnable() => UiContext.For(GameObject.Scene).MarkDrawListDirty();

    protected override void OnDisable() => UiContext.For(GameObject.Scene).MarkDrawListDirty();
}
