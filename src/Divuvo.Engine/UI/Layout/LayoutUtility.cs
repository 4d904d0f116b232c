/*
 * Answers what size an object wants by polling the components on it that implement ILayoutElement.
 * The public getters choose a property, and Get scans the components and settles competing answers
 * by priority. Nothing is cached, so each call rescans the object. Axis 0 means width; any other
 * value means height.
 */
namespace Divuvo.Engine.UI.Layout;

/// <summary>Reads the layout sizes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);

    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);

    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, Property.MinWidth, 0);

    public static float GetMinHeight(RectTransform rt) => Get(rt, Property.MinHeight, 0);

    /// <summary>Preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rt) => Math.Max(GetMinWidth(rt), Get(rt, Property.PreferredWidth, 0));

    /// <summary>
    /// Two separate scans: with a minimum of 50 and a preferred height of 30 the result is 50.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rt) => Math.Max(GetMinHeight(rt), Get(rt, Property.PreferredHeight, 0));

    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, Property.FlexibleWidth, 0);

    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, Property.FlexibleHeight, 0);

    /// <summary>Whether layout groups skip this object.</summary>
    public static bool IsIgnored(RectTransform rt)
    {
        // One enabled LayoutElement with the flag is enough; a disabled one has no say.
        var go = rt.GameObject;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns the fallback when no component has an opinion. Component order does not matter
    /// between different priorities: 120 at priority 0 and 80 at priority 1 give 80 either way
    /// round.
    /// </summary>
    private static float Get(RectTransform rt, Property property, float fallback)
    {
        var go = rt.GameObject;
        var best = fallback;
        var bestPriority = int.MinValue;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not ILayoutElement element)
            {
                continue;
            }
            if (element is Scene.Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }
            // Only this element's own sizes are dropped; other components on the object still
            // count.
            if (element is LayoutElement { IgnoreLayout: true })
            {
                continue;
            }
            var priority = element.LayoutPriority;
            // Tested before the value is read, so an outranked group need not total its children.
            if (priority < bestPriority)
            {
                continue;
            }
            var value = property switch
            {
                Property.MinWidth => element.MinWidth,
                Property.MinHeight => element.MinHeight,
                Property.PreferredWidth => element.PreferredWidth,
                Property.PreferredHeight => element.PreferredHeight,
                Property.FlexibleWidth => element.FlexibleWidth,
                _ => element.FlexibleHeight,
            };
            // Leaves bestPriority untouched, so a lower priority can still answer. Zero counts as
            // an opinion.
            if (value < 0)
            {
                continue;
            }
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else
            {
                // Equal priorities: the larger value wins, so 40 and 60 give 60.
                best = Math.Max(best, value);
            }
        }
        return best;
    }

    private enum Property
    {
        MinWidth,
        MinHeight,
        PreferredWidth,
        PreferredHeight,
        FlexibleWidth,
        FlexibleHeight,
    }
}
