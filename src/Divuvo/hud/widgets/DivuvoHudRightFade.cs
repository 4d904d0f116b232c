using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Hud.Widgets;

/// <summary>Fades the main HUD's controls out from under a panel that slides over them, in step with its slide, so a
/// panel never sits on live, visible keys. Each owner asks for one side (the right half, the left half, or below a
/// line) and a share of its slide; the requests fold into one level per side, and the controls on each side get that
/// level as their group's alpha. Controls at half opacity or less stop taking presses. Main thread only.</summary>
public static class DivuvoHudRightFade
{
    public const int Right = 1;
    public const int Below = 2;
    public const int Left = 4;

    /// <summary>A panel this far open has faded its side out completely.</summary>
    public const float FullAt = 0.6f;

    private static readonly Dictionary<GameObject, Ask> Covers = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<CanvasGroup, int> Faded = new(ReferenceEqualityComparer.Instance);
    private static readonly List<CanvasGroup> Scratch = new();
    private static readonly List<GameObject> Gone = new();
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>Groups the fade acts on now (tests read it).</summary>
    public static int ManagedCount => Faded.Count;

    /// <summary>Fades the right half with <paramref name="owner"/>'s slide share <paramref name="p"/> (0 withdraws).</summary>
    public static void Cover(GameObject? owner, IDivuvoHudFadeRoots? shell, float p, Transform? keep) => Ask_(owner, shell, p, Right, 0f, keep);

    public static void CoverLeft(GameObject? owner, IDivuvoHudFadeRoots? shell, float p, Transform? keep) => Ask_(owner, shell, p, Left, 0f, keep);

    /// <summary>Fades the controls whose bottom lies below the world-space height <paramref name="line"/>.</summary>
    public static void CoverBelow(GameObject? owner, IDivuvoHudFadeRoots? shell, float p, float line, Transform? keep) =>
        Ask_(owner, shell, p, Below, line, keep);

    /// <summary>Before the first slide: gives the right-half controls their groups now, so the slide itself adds
    /// none; then forgets them again.</summary>
    public static void Prepare(IDivuvoHudFadeRoots? shell)
    {
        if (shell?.MainRoot is not { } main || Covers.Count > 0 || Faded.Count > 0)
        {
            return;
        }

        if (Measure(main, out float left, out float width, out float height))
        {
            Classify(main, left, width, height, 0f, Right, null, 0);
            if (shell.PersistentRoot is { } persistent)
            {
                Classify(persistent, left, width, height, 0f, Right, null, 0);
            }
        }

        Faded.Clear();
    }

    /// <summary>Sets a group's alpha and whether it takes presses (above half opacity), each only when it differs.</summary>
    public static void Fade(CanvasGroup group, float alpha)
    {
        if (group.Alpha != alpha)
        {
            group.Alpha = alpha;
        }

        bool blocks = alpha > 0.5f;
        if (group.BlocksRaycasts != blocks)
        {
            group.BlocksRaycasts = blocks;
        }
    }

    /// <summary>For a group the fade manages, the values it has when no fade acts (alpha 1, taking presses); a group
    /// it does not manage keeps what was passed.</summary>
    public static void Settled(CanvasGroup group, ref float alpha, ref bool blocksRaycasts)
    {
        if (Faded.ContainsKey(group))
        {
            alpha = 1f;
            blocksRaycasts = true;
        }
    }

    /// <summary>The level the fade gives <paramref name="group"/> now: 1 when it does not manage it. A control that
    /// fades its own group multiplies its alpha by this, so the two never fight over it.</summary>
    public static float Level(CanvasGroup group) => Faded.TryGetValue(group, out int bits) && bits != 0 ? _levels.Of(bits) : 1f;

    public static void Reset()
    {
        Covers.Clear();
        Faded.Clear();
        _levels = Levels.None;
    }

    private static Levels _levels = Levels.None;

    private static void Ask_(GameObject? owner, IDivuvoHudFadeRoots? shell, float p, int side, float line, Transform? keep)
    {
        if (owner is null || shell is null)
        {
            return;
        }

        if (p <= 0f)
        {
            Covers.Remove(owner);
        }
        else
        {
            Covers[owner] = new Ask(p, side, line);
        }

        Recompute(shell, keep);
    }

    private static void Recompute(IDivuvoHudFadeRoots shell, Transform? keep)
    {
        float right = 0f, left = 0f, below = 0f, line = float.NegativeInfinity;
        foreach ((GameObject owner, Ask ask) in Covers)
        {
            if (owner.IsDestroyed)
            {
                Gone.Add(owner);
                continue;
            }

            switch (ask.Side)
            {
                case Right:
                    right = MathF.Max(right, ask.P);
                    break;
                case Left:
                    left = MathF.Max(left, ask.P);
                    break;
                default:
                    line = MathF.Max(line, ask.Line);
                    below = MathF.Max(below, ask.P);
                    break;
            }
        }

        foreach (GameObject owner in Gone)
        {
            Covers.Remove(owner);
        }

        Gone.Clear();
        _levels = new Levels(LevelOf(right), LevelOf(below), LevelOf(left));
        if (_levels.Right >= 1f && _levels.Below >= 1f && _levels.Left >= 1f)
        {
            foreach (CanvasGroup group in Faded.Keys)
            {
                if (!group.IsDestroyed)
                {
                    Fade(group, 1f);
                }
            }

            Faded.Clear();
            return;
        }

        if (shell.MainRoot is not { } main || !Measure(main, out float rootLeft, out float width, out float height))
        {
            return;
        }

        Scratch.Clear();
        Scratch.AddRange(Faded.Keys);
        foreach (CanvasGroup group in Scratch)
        {
            Faded[group] = 0;
        }

        int mask = (_levels.Right < 1f ? Right : 0) | (_levels.Below < 1f ? Below : 0) | (_levels.Left < 1f ? Left : 0);
        Classify(main, rootLeft, width, height, line, mask, keep, 0);
        if (shell.PersistentRoot is { } persistent)
        {
            Classify(persistent, rootLeft, width, height, line, mask, keep, 0);
        }

        Scratch.Clear();
        Scratch.AddRange(Faded.Keys);
        foreach (CanvasGroup group in Scratch)
        {
            if (group.IsDestroyed)
            {
                Faded.Remove(group);
                continue;
            }

            int bits = Faded[group];
            Fade(group, bits == 0 ? 1f : _levels.Of(bits));
            if (bits == 0)
            {
                Faded.Remove(group);
            }
        }

        Scratch.Clear();
    }

    private static float LevelOf(float p)
    {
        float share = p / FullAt;
        return share < 0f ? 1f : 1f - MathF.Min(1f, share);
    }

    private static bool Measure(RectTransform root, out float left, out float width, out float height)
    {
        root.GetWorldCorners(Corners);
        left = Corners[0].X;
        width = Corners[2].X - left;
        height = Corners[2].Y - Corners[0].Y;
        return width > 0f && height > 0f;
    }

    /// <summary>Finds the controls of one root on the asked sides. Containers wider than 60 % of the root are split
    /// into their parts, at most two levels down; the panel to keep, and whatever holds it, is skipped whole.</summary>
    private static void Classify(Transform root, float rootLeft, float rootWidth, float rootHeight, float line, int mask, Transform? keep, int depth)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is not RectTransform child || !child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (keep is not null && keep.IsChildOf(child))
            {
                continue;
            }

            child.GetWorldCorners(Corners);
            float left = MathF.Min(Corners[0].X, Corners[2].X), right = MathF.Max(Corners[0].X, Corners[2].X);
            float bottom = MathF.Min(Corners[0].Y, Corners[2].Y), top = MathF.Max(Corners[0].Y, Corners[2].Y);
            if (depth <= 1 && right - left > FullAt * rootWidth)
            {
                Classify(child, rootLeft, rootWidth, rootHeight, line, mask, keep, depth + 1);
                continue;
            }

            float centre = (left + right) * 0.5f, middle = rootLeft + (0.5f * rootWidth);
            int bits = 0;
            if ((mask & Right) != 0 && centre > middle)
            {
                bits |= Right;
            }

            if ((mask & Left) != 0 && centre <= middle)
            {
                bits |= Left;
            }

            if ((mask & Below) != 0 && bottom < line && top - bottom < 0.98f * rootHeight)
            {
                bits |= Below;
            }

            if (bits == 0)
            {
                continue;
            }

            CanvasGroup group = child.GameObject.GetComponent<CanvasGroup>() ?? child.GameObject.AddComponent<CanvasGroup>();
            Faded[group] = Faded.TryGetValue(group, out int had) ? had | bits : bits;
        }
    }

    private readonly record struct Ask(float P, int Side, float Line);

    private readonly record struct Levels(float Right, float Below, float Left)
    {
        public static readonly Levels None = new(1f, 1f, 1f);

        public float Of(int bits) => MathF.Min((bits & DivuvoHudRightFade.Right) != 0 ? Right : 1f,
            MathF.Min((bits & DivuvoHudRightFade.Below) != 0 ? Below : 1f, (bits & DivuvoHudRightFade.Left) != 0 ? Left : 1f));
    }
}
