using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Tests.Host;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;

namespace Divuvo.Tests.Hud;

/// <summary>The world panel's place and glass by mouse: opened by the world key it stands over the screen's right
/// edge from top to bottom, 0.4 of the width at 16:9 and 0.475 at 4:3; its sheet brightens toward the edge; a chosen
/// sea card's tint is the row's whole plate seen through the card's segment, so it meets the divider square.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldPanelEdgeWindowTests
{
    [HostWindowFact]
    public void TheWorldPanelStandsFullHeightOnTheRightEdgeAndAChosenSegmentMeetsItsDividerSquare()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost _, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        var panel = (RectTransform)environment.Transform;
        try
        {
            foreach ((int width, float share) in new[] { (1280, 0.4f), (960, 0.475f) })
            {
                Raylib.SetWindowSize(width, 720);
                window.Mouse.SetScreenSize(width, 720);
                harness.RunUntil(() => Raylib.GetScreenWidth() == width, "the window at " + width + " wide");
                pointer.RunUntilStill(hud.WorldButton!, "the world key");
                pointer.Click(hud.WorldButton!);
                harness.RunUntil(() => environment.Slide!.ShownAt >= 1f, "the world panel slid in");

                UiContext.For(window.Host.GameObject.Scene).UpdateCanvases();
                UiRect rect = ScreenRect(panel);
                string name = width + "x720";
                Assert.True(MathF.Abs(rect.XMax - width) < 1f && rect.YMin < 1f && rect.YMax > 719f,
                    $"{name}: the panel stands at {rect.XMin}..{rect.XMax} x {rect.YMin}..{rect.YMax}");
                Assert.True(MathF.Abs((rect.Width / width) - share) < 0.003f, $"{name}: the panel is {rect.Width / width} of the width, not {share}");
                window.ShotIfKept("world panel edge " + name);
                pointer.PressKey(KeyboardKey.Escape);
                harness.RunUntil(() => !environment.GameObject.ActiveSelf, "the world panel slid away");
            }
        }
        finally
        {
            Raylib.SetWindowSize(1280, 720);
            window.Mouse.SetScreenSize(1280, 720);
            harness.RunUntil(() => Raylib.GetScreenWidth() == 1280, "the window back at 1280 wide");
            pointer.RunUntilStill(hud.WorldButton!, "the world key");
        }

        pointer.Click(hud.WorldButton!);
        harness.RunUntil(() => environment.Slide!.ShownAt >= 1f, "the world panel slid in");

        DivuvoReferenceWorldView cards = environment.Cards!;
        CpuImage before = HudWindow.Capture(harness.App);

        // The glow: along an empty strip at the panel's foot the sheet is brighter at the edge than at its left side.
        (int left, int _, int right, int bottom) = HudWindow.PixelRect(before, panel);
        float Brightness(int x)
        {
            float sum = 0f;
            for (int y = bottom - 40; y < bottom - 10; y++)
            {
                Color32 c = before.GetPixel(x, y);
                sum += c.R + c.G + c.B;
            }

            return sum / 90f;
        }

        float inner = Brightness(left + 20), outer = Brightness(right - 20);
        Assert.True(outer > inner + 10f, $"the sheet is {inner} at its left and {outer} at the edge: no glow");

        // Calm by mouse, unless the sea is calm already: then waves, and the calm card is the one cleared.
        bool calmFirst = cards.CardLook(DivuvoReferenceWorldView.CalmSeaCard) != 2;
        int chosen = calmFirst ? DivuvoReferenceWorldView.CalmSeaCard : DivuvoReferenceWorldView.RegularSeaCard;
        Assert.NotEqual(2, cards.CardLook(chosen));
        pointer.Click((chosen == DivuvoReferenceWorldView.CalmSeaCard ? environment.CalmSeaButton! : environment.RegularSeaButton!));
        harness.RunUntil(() => cards.CardLook(chosen) == 2, "the card chosen");

        Assert.Equal(2, cards.CardLook(chosen));
        Image tint = cards.CardTint(chosen)!;
        // The shot once the chosen card's tint stands as it is drawn.
        harness.RunUntilStill(() => FormattableString.Invariant($"{tint.Color.R:0.000} {tint.Color.G:0.000} {tint.Color.B:0.000} {tint.Color.A:0.000} {ScreenRect((RectTransform)tint.Transform)}"),
            "the chosen card's tint");
        CpuImage after = HudWindow.Capture(harness.App);
        var segment = (RectTransform)(chosen == DivuvoReferenceWorldView.CalmSeaCard ? environment.CalmSeaButton! : environment.RegularSeaButton!).Transform;
        Assert.NotNull(tint.Transform.Parent!.GetComponent<RectMask>());
        UiRect plate = ScreenRect((RectTransform)segment.Parent!.Find("Skin Plate")!);
        UiRect tinted = ScreenRect((RectTransform)tint.Transform);
        Assert.True(MathF.Abs(plate.XMin - tinted.XMin) < 1f && MathF.Abs(plate.XMax - tinted.XMax) < 1f,
            $"the tint runs {tinted.XMin}..{tinted.XMax}, the plate {plate.XMin}..{plate.XMax}");

        // By the divider, just inside the top corner, the chosen segment's glass turned yellow; at the plate's round
        // outer corner the glass stays as it was.
        (int sLeft, int sTop, int sRight, int _) = HudWindow.PixelRect(after, segment);
        int innerX = chosen == DivuvoReferenceWorldView.CalmSeaCard ? sRight - 3 : sLeft + 3;
        int outerX = chosen == DivuvoReferenceWorldView.CalmSeaCard ? sLeft + 1 : sRight - 1;
        static int Warmth(Color32 c) => c.R - c.B;
        Assert.True(Warmth(after.GetPixel(innerX, sTop + 3)) > Warmth(before.GetPixel(innerX, sTop + 3)) + 15,
            $"by the divider the segment is {after.GetPixel(innerX, sTop + 3)}, was {before.GetPixel(innerX, sTop + 3)}: the tint stops short of it");
        Assert.True(Math.Abs(Warmth(after.GetPixel(outerX, sTop + 1)) - Warmth(before.GetPixel(outerX, sTop + 1))) < 12,
            $"the round outer corner was tinted: {after.GetPixel(outerX, sTop + 1)} from {before.GetPixel(outerX, sTop + 1)}");
        window.ShotIfKept("world panel chosen segment");
    }

    /// <summary>A rectangle's box on the screen (pixels from the lower left).</summary>
    private static UiRect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = MathF.Min(corners[0].X, corners[2].X), x1 = MathF.Max(corners[0].X, corners[2].X);
        float y0 = MathF.Min(corners[0].Y, corners[2].Y), y1 = MathF.Max(corners[0].Y, corners[2].Y);
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }
}
