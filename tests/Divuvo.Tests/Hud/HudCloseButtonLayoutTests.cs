using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Widgets;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The close key of the full-screen pages in the running HUD, without a window: 72 units drawn, its touch
/// area never smaller, 16 units off the top and right edges; the headers centred on it; the header reaching furthest
/// right stopped short of it; laid out again only when the page, the scale or the screen changes.</summary>
[Collection("ShipDataStatics")]
public sealed class HudCloseButtonLayoutTests
{
    [Theory]
    [InlineData(60f, 52f)]
    [InlineData(72f, 52f)]
    [InlineData(96f, 64f)]
    public void TheKeySitsHalfItsTouchAreaAndSixteenUnitsInFromTheCornerWithTheHeadersOnItsBand(float touch, float centre)
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, () => "the template HUD: " + harness.Host.HudFallbackReason);
        DivuvoHudView hud = harness.Host.TemplateHud!;
        hud.ShowModal(DivuvoHudModalPage.Ships);
        harness.RunUntil(() => hud.ModalPage == DivuvoHudModalPage.Ships
            && hud.ModalCloseButton?.Button?.Transform.Parent?.GameObject.GetComponent<DivuvoHudCloseButtonLayout>() is { RefreshCount: > 0 }, "the ships page laid out");
        RectTransform key = (RectTransform)hud.ModalCloseButton!.Button!.Transform;
        DivuvoHudCloseButtonLayout layout = ((RectTransform)key.Parent!).GameObject.GetComponent<DivuvoHudCloseButtonLayout>()!;

        layout.ApplyLayoutForTargetSize(touch);
        harness.App.RunFrame();

        Assert.Equal((Vector2.One, Vector2.One), (key.AnchorMin, key.AnchorMax));
        Assert.Equal(new Vector2(-centre, -centre), key.AnchoredPosition);
        Assert.Equal(new Vector2(72f, 72f), key.SizeDelta);
        float side = MathF.Max(72f, touch);
        Assert.Equal(new Vector2(side, side), layout.TouchTarget!.HitRect!.SizeDelta);
        RectTransform title = (RectTransform)hud.ShipsView!.Transform.Find("Title")!;
        Assert.Equal((-centre - 36f, -centre + 36f), (title.OffsetMin.Y, title.OffsetMax.Y));

        // The ships' count stops 16 units before the touch area: its right edge, in page units, at most there.
        RectTransform count = (RectTransform)hud.ShipsView.Transform.Find("Count")!;
        float pageWidth = ((RectTransform)key.Parent!).Rect.Width;
        float countRight = pageWidth * count.AnchorMax.X + count.OffsetMax.X;
        Assert.True(countRight <= pageWidth - 32f - side + 0.01f, $"count ends at {countRight} of {pageWidth}");
    }

    /// <summary>A rightmost header inside a container that stands inset in the page still stops 16 units before the
    /// touch area: its stop is measured in its own parent, not in the page.</summary>
    [Fact]
    public void AHeaderInAnInsetContainerStopsShortOfTheKeyToo()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, () => "the template HUD: " + harness.Host.HudFallbackReason);
        var host = (RectTransform)harness.Host.TemplateHud!.ModalCloseButton!.Button!.Transform.Parent!;
        RectTransform page = Divuvo.Hud.Template.DivuvoHudUi.Stretch("Inset Page", host.Parent!);
        RectTransform inset = Divuvo.Hud.Template.DivuvoHudUi.Anchored("Inset", page, Vector2.Zero, Vector2.One, new Vector4(300f, 0f, 0f, 0f));
        RectTransform header = Divuvo.Hud.Template.DivuvoHudUi.TopBand("Header", inset, 0.5f, 1f, 0f, 72f);
        DivuvoHudButtonView key = Divuvo.Hud.Template.DivuvoHudUi.Key(Divuvo.Hud.Template.DivuvoHudUi.Rect("Close", page),
            Divuvo.Hud.Skin.DivuvoHudSkin.GlyphPicture(Divuvo.Hud.Skin.DivuvoHudGlyph.Close), null);
        DivuvoHudCloseButtonLayout layout = page.GameObject.AddComponent<DivuvoHudCloseButtonLayout>();
        layout.Configure(key.Button!, key.Icon!, [header], null, 1f, header);
        harness.App.RunFrame();
        layout.ApplyLayoutForTargetSize(72f);
        harness.App.RunFrame();

        Span<Vector3> pageCorners = stackalloc Vector3[4];
        Span<Vector3> headerCorners = stackalloc Vector3[4];
        page.GetWorldCorners(pageCorners);
        header.GetWorldCorners(headerCorners);
        float scale = (pageCorners[2].X - pageCorners[0].X) / page.Rect.Width;
        float stop = pageCorners[2].X - ((32f + 72f) * scale);
        Assert.True(MathF.Abs(headerCorners[2].X - stop) < 0.01f, $"the header ends at {headerCorners[2].X}, not at {stop}");
    }

    [Fact]
    public void OnlyAChangeOfScreenLaysThePageOutAgain()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, () => "the template HUD: " + harness.Host.HudFallbackReason);
        DivuvoHudView hud = harness.Host.TemplateHud!;
        hud.ShowModal(DivuvoHudModalPage.Tools);
        harness.RunUntil(() => hud.ModalPage == DivuvoHudModalPage.Tools
            && hud.ModalCloseButton?.Button?.Transform.Parent?.GameObject.GetComponent<DivuvoHudCloseButtonLayout>() is { RefreshCount: > 0 }, "the tools page laid out");
        var layout = ((RectTransform)hud.ModalCloseButton!.Button!.Transform.Parent!).GameObject.GetComponent<DivuvoHudCloseButtonLayout>()!;
        int refreshes = layout.RefreshCount;
        // Frames with nothing changed, in which the page must not be laid out again: the stimulus.
        harness.App.RunFrames(10);
        Assert.Equal(refreshes, layout.RefreshCount);

        ((InjectedInputSource)harness.App.Input.Source).SetScreenSize(1440, 1080);
        harness.RunUntil(() => layout.RefreshCount > refreshes, "the page laid out for the new screen");
        Assert.True(layout.RefreshCount > refreshes);
        Assert.Equal(new Vector2(-52f, -52f), ((RectTransform)hud.ModalCloseButton.Button.Transform).AnchoredPosition);
    }
}
