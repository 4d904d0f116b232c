using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Screens.Kit;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Prompts;

/// <summary>Where an open prompt window stands: in the HUD's popup host, sorted over every HUD layer, its card at the
/// screen size the HUD's own scale gives (0.88 of the width or 0.6 of the height, whichever is smaller). A window
/// scaled twice, or not at all, draws its card far off that size.</summary>
internal static class PromptWindowPlacement
{
    public static void AssertInsideTheHud(HudWindow window, DivuvoOfferWindow view, RectTransform card, float aspect)
    {
        RectTransform host = window.Hud.Router!.PopupHost!;
        Assert.True(view.Transform.IsChildOf(host), "the window is outside the HUD's popup host");
        Canvas canvas = view.WindowCanvas!;
        Assert.False(canvas.IsRootCanvas);
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(120, canvas.SortingOrder);
        Assert.True(canvas.SortingOrder > window.Hud.RootCanvas!.SortingOrder + 3, "the window sorts under a HUD layer");

        float w = window.Harness.App.Input.ScreenWidth, h = window.Harness.App.Input.ScreenHeight;
        float expected = MathF.Min(w * 0.88f, h * 0.6f * aspect);
        Span<Vector3> corners = stackalloc Vector3[4];
        card.GetWorldCorners(corners);
        float across = corners[2].X - corners[0].X, up = corners[2].Y - corners[0].Y;
        Assert.True(MathF.Abs(across - expected) < 2f, "card " + across + " px wide, expected " + expected + " on " + w + "x" + h);
        Assert.True(MathF.Abs(up - (expected / aspect)) < 2f, "card " + up + " px high, expected " + (expected / aspect));
        Assert.True(corners[0].X > 0f && corners[2].X < w, "the card leaves the screen");
    }
}
