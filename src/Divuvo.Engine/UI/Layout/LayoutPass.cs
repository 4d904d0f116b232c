namespace Divuvo.Engine.UI.Layout;

/// <summary>
/// One layout pass over a canvas, parents before children: fitters size their own rectangle,
/// then groups place the children. Only runs when something marked the canvas's layout dirty.
/// </summary>
public static class LayoutPass
{
    internal static void Run(RectTransform rt)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        LayoutGroup? group = null;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            switch (go.GetComponentAt(i))
            {
                case ContentSizeFitter { IsActiveAndEnabled: true } fitter:
                    fitter.Apply();
                    break;
                case AspectRatioFitter { IsActiveAndEnabled: true } aspect:
                    aspect.Apply();
                    break;
                case LayoutGroup { IsActiveAndEnabled: true } g:
                    group = g;
                    break;
            }
        }
        group?.Apply();
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child)
            {
                Run(child);
            }
        }
    }

    /// <summary>Asks for a layout pass on the canvas of <paramref name="rt"/> (after activating plain children, say).</summary>
    public static void MarkForRebuild(RectTransform rt) => rt.Canvas?.MarkLayoutDirty();
}
