using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Widgets;

namespace Divuvo.Tests.Hud;

/// <summary>Outlined texts: widths kept to a ten-thousandth so near-equal widths look exactly alike, one remembered
/// entry per text holding its latest outline, and nothing done for a missing text.</summary>
[Collection("ShipDataStatics")]
public sealed class TextOutlineTests
{
    [Fact]
    public void NearlyEqualWidthsLookAlikeAndEachTextIsRememberedOnceWithItsLatestOutline()
    {
        using var app = new EngineApp(new EngineOptions { Headless = true, AudioDevice = false });
        DivuvoTextOutline.Hook();
        TextLabel a = RectTransform.Create("A").GameObject.AddComponent<TextLabel>();
        TextLabel b = RectTransform.Create("B").GameObject.AddComponent<TextLabel>();
        var ink = new Color32(0, 30, 55, 220);
        DivuvoTextOutline.Apply(a, ink, 0.2f);
        DivuvoTextOutline.Apply(b, ink, 0.20004f);
        Assert.Equal(a.OutlineWidth, b.OutlineWidth);
        Assert.Equal(UiColor.FromBytes(0, 30, 55, 220), a.OutlineColor);
        DivuvoTextOutline.Apply(b, ink, 0.2001f);
        Assert.NotEqual(a.OutlineWidth, b.OutlineWidth);
        DivuvoTextOutline.Apply(a, ink, 3f);
        Assert.Equal(1f, a.OutlineWidth);

        DivuvoTextOutline.Apply(null, ink, 0.5f);
        Assert.Equal([(a, 1f), (b, 0.2001f)], DivuvoTextOutline.Labels.Select(l => (l.Text, l.Width)));
        DivuvoTextOutline.Hook();
        Assert.Empty(DivuvoTextOutline.Labels);
    }
}
