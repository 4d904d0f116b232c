using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Tutorial;

/// <summary>
/// Hides the HUD while the lesson asks, through group faders, so only the world, the lesson's marks and the one
/// control a beat points at remain; the find-ship key stays usable throughout. Every control gets back exactly the
/// look and input state it had, and a fader the hider added is removed again. A HUD rebuilt meanwhile is captured
/// afresh: the old captures are dropped, not restored.
/// </summary>
public sealed class DivuvoTutorialHudHider
{
    private readonly List<Hidden> _hidden = new();
    private readonly List<Hidden> _spared = new();
    private readonly RectTransform _overlay;
    private RectTransform? _sparedTarget;
    private bool _hudHidden;

    public DivuvoTutorialHudHider(RectTransform overlay) => _overlay = overlay;

    public bool HudHidden => _hudHidden;

    public RectTransform? SparedTarget => _sparedTarget;

    public int HiddenCount => _hidden.Count;

    /// <summary>One captured control.</summary>
    private sealed class Hidden
    {
        public required RectTransform Control { get; init; }

        public required CanvasGroup Group { get; init; }

        public float OriginalAlpha { get; init; }

        public bool OriginalInteractable { get; init; }

        public bool OriginalBlocksRaycasts { get; init; }

        public bool OriginalIgnoreParent { get; init; }

        public bool Owned { get; init; }
    }

    /// <summary>Hides the given roots and controls except the target; the find-ship key (spare) stays shown.</summary>
    public void HideExcept(IReadOnlyList<RectTransform?> roots, IReadOnlyList<RectTransform?> controls, RectTransform? spare, RectTransform? target)
    {
        if (_hudHidden && _hidden.Count > 0 && _hidden[0].Group.IsDestroyed)
        {
            _hidden.Clear();
            _spared.Clear();
            _sparedTarget = null;
            _hudHidden = false;
        }

        if (!_hudHidden)
        {
            _hidden.Clear();
            foreach (RectTransform? root in roots)
            {
                HideRoot(root);
            }

            foreach (RectTransform? control in controls)
            {
                Hide(control);
            }

            if (spare is not null && Find(_spared, spare) is null)
            {
                // A spare under a hidden root keeps the values captured before it was hidden.
                Hidden entry = Find(_hidden, spare) ?? Capture(spare);
                _spared.Add(entry);
                ShowSpared(entry.Group);
            }

            _hudHidden = true;
        }

        if (!ReferenceEquals(target, _sparedTarget))
        {
            SpareTarget(target, spare);
        }

        foreach (Hidden entry in _hidden)
        {
            if (entry.Group.IsDestroyed)
            {
                continue;
            }

            if (ReferenceEquals(entry.Control, _sparedTarget) || _spared.Contains(entry))
            {
                ShowSpared(entry.Group);
            }
            else
            {
                entry.Group.Alpha = 0f;
                entry.Group.Interactable = false;
                entry.Group.BlocksRaycasts = false;
            }
        }
    }

    /// <summary>Every hidden and spared control back as it was.</summary>
    public void Restore()
    {
        if (!_hudHidden && _spared.Count == 0)
        {
            return;
        }

        _hudHidden = false;
        foreach (Hidden entry in _hidden)
        {
            RestoreEntry(entry);
        }

        foreach (Hidden entry in _spared)
        {
            if (!_hidden.Contains(entry))
            {
                RestoreEntry(entry);
            }
        }

        _hidden.Clear();

        _spared.Clear();
        _sparedTarget = null;
    }

    /// <summary>A root with its own canvas is hidden child by child, leaving out the child that holds the overlay;
    /// any other root is hidden whole, unless the overlay lies inside it.</summary>
    private void HideRoot(RectTransform? root)
    {
        if (root is null || root.IsDestroyed || ReferenceEquals(root, _overlay))
        {
            return;
        }

        if (root.GameObject.GetComponent<Canvas>() is not null)
        {
            for (int i = 0; i < root.ChildCount; i++)
            {
                if (root.GetChild(i) is RectTransform child && !ReferenceEquals(child, _overlay) && !_overlay.IsChildOf(child))
                {
                    Hide(child);
                }
            }

            return;
        }

        if (!_overlay.IsChildOf(root))
        {
            Hide(root);
        }
    }

    private void Hide(RectTransform? control)
    {
        if (control is null || control.IsDestroyed || Find(_hidden, control) is not null || ReferenceEquals(control, _overlay)
            || _overlay.IsChildOf(control))
        {
            return;
        }

        _hidden.Add(Capture(control));
    }

    private static Hidden Capture(RectTransform control)
    {
        CanvasGroup? group = control.GameObject.GetComponent<CanvasGroup>();
        bool owned = group is null;
        group ??= control.GameObject.AddComponent<CanvasGroup>();
        // A control the edge fade is sliding out is captured as it is when no panel covers it, so the lesson never
        // gives it back half faded.
        float alpha = group.Alpha;
        bool blocks = group.BlocksRaycasts;
        Divuvo.Hud.Widgets.DivuvoHudRightFade.Settled(group, ref alpha, ref blocks);
        return new Hidden
        {
            Control = control,
            Group = group,
            OriginalAlpha = alpha,
            OriginalInteractable = group.Interactable,
            OriginalBlocksRaycasts = blocks,
            OriginalIgnoreParent = group.IgnoreParentGroups,
            Owned = owned,
        };
    }

    private void SpareTarget(RectTransform? target, RectTransform? spare)
    {
        if (_sparedTarget is not null)
        {
            if (Find(_hidden, _sparedTarget) is { } hidden && !hidden.Group.IsDestroyed)
            {
                hidden.Group.IgnoreParentGroups = hidden.OriginalIgnoreParent;
            }

            for (int i = _spared.Count - 1; i >= 0; i--)
            {
                Hidden entry = _spared[i];
                if (entry.Group.IsDestroyed)
                {
                    _spared.RemoveAt(i);
                }
                else if (ReferenceEquals(entry.Control, _sparedTarget) && !ReferenceEquals(entry.Control, spare))
                {
                    RestoreEntry(entry);
                    _spared.RemoveAt(i);
                }
            }
        }

        _sparedTarget = target;
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        Hidden? own = Find(_hidden, target) ?? Find(_spared, target);
        if (own is null)
        {
            own = Capture(target);
            _spared.Add(own);
        }

        ShowSpared(own.Group);
    }

    private static void ShowSpared(CanvasGroup group)
    {
        group.IgnoreParentGroups = true;
        group.Alpha = 1f;
        group.Interactable = true;
        group.BlocksRaycasts = true;
    }

    private static void RestoreEntry(Hidden entry)
    {
        if (entry.Group.IsDestroyed)
        {
            return;
        }

        entry.Group.Alpha = entry.OriginalAlpha;
        entry.Group.Interactable = entry.OriginalInteractable;
        entry.Group.BlocksRaycasts = entry.OriginalBlocksRaycasts;
        entry.Group.IgnoreParentGroups = entry.OriginalIgnoreParent;
        if (entry.Owned)
        {
            EngineObject.Destroy(entry.Group);
        }
    }

    private static Hidden? Find(List<Hidden> list, RectTransform control)
    {
        foreach (Hidden entry in list)
        {
            if (ReferenceEquals(entry.Control, control))
            {
                return entry;
            }
        }

        return null;
    }
}
