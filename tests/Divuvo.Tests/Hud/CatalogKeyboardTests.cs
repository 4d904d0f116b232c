using Divuvo.Engine.UI;
using Divuvo.Hud.Layout;

namespace Divuvo.Tests.Hud;

/// <summary>The on-screen keyboard's reading from the engine's report: hidden leaves the safe area alone, a keyboard
/// along the bottom raises it, a floating one changes nothing, and the raised bottom never leaves the safe area.</summary>
public sealed class CatalogKeyboardTests
{
    private static readonly UiRect Safe = new(0f, 50f, 1600f, 900f);

    public static TheoryData<string, bool, UiRect, bool, bool, bool, float, float> Cases => new()
    {
        // name, shown, area → visible, known, docked, safe bottom, safe height
        { "hidden", false, new UiRect(0f, 0f, 1600f, 300f), false, true, false, 50f, 900f },
        { "docked", true, new UiRect(0f, 0f, 1600f, 300f), true, true, true, 300f, 650f },
        { "taller than the screen", true, new UiRect(0f, 0f, 1600f, 1200f), true, true, true, 950f, 0f },
        { "floating", true, new UiRect(400f, 200f, 800f, 300f), true, true, false, 50f, 900f },
        { "no area", true, default, true, false, false, 50f, 900f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheEnginesReportRaisesTheSafeAreaOnlyForADockedKeyboard(string name, bool shown, UiRect area, bool visible, bool known, bool docked,
        float bottom, float height)
    {
        DivuvoReferenceCatalogKeyboard.Geometry g = DivuvoReferenceCatalogKeyboard.FromEngineArea(1600, 1000, Safe, shown, area);
        Assert.True((visible, known, docked) == (g.Visible, g.GeometryKnown, g.Docked), name);
        Assert.Equal((bottom, height), (g.SafeArea.Y, g.SafeArea.Height));
        Assert.Equal(docked, g.UseCompactLayout);
    }

    [Fact]
    public void TheDesktopReadsTheKeyboardHiddenAndTheCompactLayoutStaysOff()
    {
        DivuvoReferenceCatalogKeyboard.Geometry g = DivuvoReferenceCatalogKeyboard.Read(1280, 720, new UiRect(0f, 0f, 1280f, 720f), false, default);
        Assert.Equal((false, false, new UiRect(0f, 0f, 1280f, 720f)), (g.Visible, g.UseCompactLayout, g.SafeArea));
        Assert.True(DivuvoReferenceCatalogKeyboard.Geometry.Make(true, true, false, true, 0f, Safe, "resized").UseCompactLayout,
            "a window the system already shrank lays the catalogue out compactly");
    }
}
