using Divuvo.Hud.Shot;
using Divuvo.Localisation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The screenshot card on the live game's HUD, without a window.</summary>
[Collection("ShipDataStatics")]
public sealed class ShotCardLiveTests
{
    [Theory]
    // text scale, the share of the card's height the title is lettered at: the texts grow with the scale up to 1.2
    [InlineData(1f, 0.2f)]
    [InlineData(1.4f, 0.24f)]
    public void TheCardsTitleGrowsWithTheTextScale(float textScale, float titleShare)
    {
        float before = ReferenceUiText.TextScale;
        using var harness = new HostHarness();
        try
        {
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            ReferenceUiText.SetTextScale(textScale);
            harness.RunUntil(() => harness.Host.TemplateHud is { Shot: not null }, () => "the template HUD's screenshot card: " + harness.Host.HudFallbackReason);
            DivuvoShotView shot = harness.Host.TemplateHud!.Shot!;
            Divuvo.Engine.UI.UiContext.For(harness.Host.GameObject.Scene).UpdateCanvases();
            shot.OpenCard(null, 2f);
            Assert.True(shot.CardOpen);
            float cardHeight = shot.Card!.Rect.Height;
            Assert.Equal(titleShare * cardHeight, shot.Title!.FontSizeMax, 2);
        }
        finally
        {
            ReferenceUiText.SetTextScale(before);
        }
    }
}
