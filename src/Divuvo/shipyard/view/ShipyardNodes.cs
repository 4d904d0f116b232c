using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Shipyard.View;

/// <summary>How the yard's screen and its parts make and place their nodes: bottom-left anchored, in canvas units.</summary>
internal static class ShipyardNodes
{
    internal static T Layer<T>(string name, RectTransform parent, bool stretch = true) where T : Graphic, new()
    {
        RectTransform rt = Node(name, parent);
        if (stretch)
        {
            Stretch(rt);
        }

        T graphic = rt.GameObject.AddComponent<T>();
        graphic.RaycastTarget = false;
        return graphic;
    }

    internal static RectTransform Node(string name, RectTransform parent)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        return rt;
    }

    internal static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Vector2.Zero;
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>Anchors a node by its bottom-left corner at (x, y) of its parent's bottom-left, w × h.</summary>
    internal static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }
}
