using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Hud.Tools;

/// <summary>The tools drawer: on the desktop the full-screen tools page is the drawer, and this view, on the page's
/// own object, holds what the drawer gives the other glass panels (its close cross's size and place, its section
/// headings' size and gap) and draws the closed drawer once unseen ahead of its first opening.</summary>
public sealed class DivuvoToolsDrawerView : Behaviour
{
    private DivuvoHudView? _hud;

    /// <summary>The box of the drawer's close cross on a screen <paramref name="width"/> by <paramref name="height"/>
    /// canvas units.</summary>
    public static Vector2 CrossBox(float width, float height) => new(width * 0.4f * 0.115f * 0.56f, height * 0.095f * 0.64f);

    /// <summary>How far in from the screen's top-right corner the close cross's centre sits.</summary>
    public static Vector2 CrossFromCorner(float width, float height) => new(width * 0.4f * 0.0825f, height * 0.0675f);

    /// <summary>The font size of a section heading on a panel <paramref name="panelWidth"/> units wide: a third of the
    /// panel's inner row (89.5 % of it, less two gaps of 2.8 %), times 0.3 × 0.52.</summary>
    public static float HeadingFont(float panelWidth)
    {
        float row = 0.895f * panelWidth;
        return (row - (2f * 0.028f * row)) / 3f * 0.3f * 0.52f;
    }

    /// <summary>The gap between a section heading's words and what follows them on a panel <paramref name="panelWidth"/>
    /// units wide.</summary>
    public static float HeadingGap(float panelWidth) => panelWidth * 0.895f * 0.028f;

    /// <summary>The drawer of <paramref name="hud"/>, made once on its tools page; null for a HUD without the page.</summary>
    public static DivuvoToolsDrawerView? Create(DivuvoHudView hud)
    {
        if (hud.ToolsView?.GameObject is not { } page)
        {
            return null;
        }

        DivuvoToolsDrawerView drawer = page.GetComponent<DivuvoToolsDrawerView>() ?? page.AddComponent<DivuvoToolsDrawerView>();
        drawer._hud = hud;
        return drawer;
    }

    /// <summary>Whether the drawer is open: the HUD shows its tools page.</summary>
    public bool IsOpen => _hud?.ModalPage == DivuvoHudModalPage.Tools;

    /// <summary>Times the drawer was drawn unseen.</summary>
    public int PreDrawCount { get; private set; }

    /// <summary>Lays the closed drawer out and draws it once under a fully transparent, untouchable group, then closes
    /// it again as it was, so its first opening builds nothing; an open drawer is left alone. True when it drew.</summary>
    public bool PreDraw()
    {
        if (GameObject.ActiveSelf || IsOpen || GameObject.Transform.Parent?.GameObject is not { ActiveInHierarchy: true })
        {
            return false;
        }

        CanvasGroup? group = GameObject.GetComponent<CanvasGroup>();
        bool added = group is null;
        group ??= GameObject.AddComponent<CanvasGroup>();
        (bool enabled, float alpha, bool interactable, bool blocks) = (group.Enabled, group.Alpha, group.Interactable, group.BlocksRaycasts);
        group.Enabled = true;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        GameObject.SetActive(true);
        UiContext.For(GameObject.Scene).ForceUpdateCanvases();
        GameObject.SetActive(false);
        (group.Enabled, group.Alpha, group.Interactable, group.BlocksRaycasts) = (!added && enabled, alpha, interactable, blocks);
        PreDrawCount++;
        return true;
    }
}
