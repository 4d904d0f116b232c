using System.Numerics;

namespace Divuvo.Engine.UI;

/// <summary>
/// Hit tests against the draw order, top first: skips graphics that are not raycast targets,
/// lie under a disabled raycaster or a group that does not block raycasts, fall outside their
/// clip, or reject the point themselves.
/// </summary>
public static class UiRaycaster
{
    /// <summary>Adds every hit at <paramref name="screenPoint"/> (pixels, y up) to <paramref name="hits"/>, topmost first.</summary>
    public static void RaycastAll(UiContext context, Vector2 screenPoint, List<UiRaycastHit> hits, bool firstOnly = false)
    {
        hits.Clear();
        context.UpdateCanvases();
        var list = context.DrawList;
        list.ComputeClips();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            var graphic = entry.Graphic;
            if (!graphic.RaycastTarget || !graphic.IsActiveAndEnabled || graphic.Culled)
            {
                continue;
            }
            if (entry.Raycaster is not { IsActiveAndEnabled: true })
            {
                continue;
            }
            if (entry.Group is not null && !entry.Group.EffectiveBlocksRaycasts)
            {
                continue;
            }
            if (entry.Clip >= 0 && !list.ClipRect(entry.Clip).Contains(screenPoint))
            {
                continue;
            }
            var rt = graphic.RectTransform;
            var local = rt.WorldToLocal(screenPoint);
            if (!rt.Rect.Contains(local) || !graphic.IsRaycastLocationValid(local))
            {
                continue;
            }
            hits.Add(new UiRaycastHit(graphic, local, i));
            if (firstOnly)
            {
                return;
            }
        }
    }

    /// <summary>The topmost hit, or null.</summary>
    public static UiRaycastHit? RaycastTop(UiContext context, Vector2 screenPoint, List<UiRaycastHit> scratch)
    {
        RaycastAll(context, screenPoint, scratch, firstOnly: true);
        return scratch.Count > 0 ? scratch[0] : null;
    }
}
