using Divuvo.Engine.UI;

namespace Divuvo.Hud.Layout;

/// <summary>How much of the screen the on-screen keyboard covers while the player types into a catalogue search, and
/// the safe area raised above it. The desktop has no on-screen keyboard: the engine reports it hidden, so the reading
/// comes from that report alone and leaves the safe area as it is. Rectangles are screen pixels, origin bottom left.</summary>
public static class DivuvoReferenceCatalogKeyboard
{
    public const string HiddenSource = "KeyboardHidden";
    public const string UnavailableSource = "KeyboardGeometryUnavailable";
    public const string DockedSource = "EngineAreaDocked";
    public const string UndockedSource = "EngineAreaUndocked";

    /// <summary>One reading.</summary>
    public readonly record struct Geometry(bool Visible, bool GeometryKnown, bool Docked, bool WindowAlreadyResized, float BottomInsetPixels,
        UiRect SafeArea, string Source)
    {
        /// <summary>The catalogue switches to its keyboard layout.</summary>
        public bool UseCompactLayout => Visible && (Docked || WindowAlreadyResized);

        /// <summary>A reading with the safe area's bottom raised to the inset (kept within the safe area).</summary>
        public static Geometry Make(bool visible, bool known, bool docked, bool resized, float inset, UiRect safeArea, string source)
        {
            float top = safeArea.YMax;
            float bottom = MathF.Min(MathF.Max(inset, safeArea.YMin), top);
            return new Geometry(visible, known, docked, resized, inset, new UiRect(safeArea.X, bottom, safeArea.Width, top - bottom), source);
        }
    }

    /// <summary>The reading for this frame: on the desktop the engine's report is all there is.</summary>
    public static Geometry Read(int width, int height, UiRect safeArea, bool engineVisible, UiRect engineArea) =>
        FromEngineArea(width, height, safeArea, engineVisible, engineArea);

    /// <summary>From the engine's keyboard flag and area: a keyboard along the whole bottom of the safe area is docked
    /// and covers up to its top; any other shown keyboard floats and covers nothing the layout must avoid.</summary>
    public static Geometry FromEngineArea(int width, int height, UiRect safeArea, bool engineVisible, UiRect engineArea)
    {
        if (!engineVisible)
        {
            return Geometry.Make(false, true, false, false, 0f, safeArea, HiddenSource);
        }

        if (width <= 0 || height <= 0 || engineArea.Width <= 0f || engineArea.Height <= 0f)
        {
            return Geometry.Make(true, false, false, false, 0f, safeArea, UnavailableSource);
        }

        if (engineArea.XMin <= safeArea.XMin + 1f && engineArea.XMax >= safeArea.XMax - 1f && engineArea.YMin <= safeArea.YMin + 1f
            && engineArea.YMax > safeArea.YMin)
        {
            return Geometry.Make(true, true, true, false, Math.Clamp(engineArea.YMax, 0f, height), safeArea, DockedSource);
        }

        return Geometry.Make(true, true, false, false, 0f, safeArea, UndockedSource);
    }
}
