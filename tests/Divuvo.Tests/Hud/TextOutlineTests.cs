/*
 * Drives DivuvoTextOutline, which keeps its remembered labels, shared looks and preset source in
 * static state. Each test therefore starts a headless engine and calls Hook before its first
 * Apply, since Hook empties the record. Apply then takes labels with a chosen ink and width, and
 * the tests read back either the label's own outline or its SharedLook. Tests that touch the
 * preset or the looks clear the preset source and call Hook again in a finally block, so a failed
 * assertion still reaches that step.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Widgets;

namespace Divuvo.Tests.Hud;

/// <summary>Outlined texts: widths kept to a ten-thousandth so near-equal widths look exactly alike, one remembered
/// entry per text holding its latest outline, nothing done for a missing text; bold texts sharing one look per colour
/// and width made from the preset, and every other text, or any text without the preset, drawing its own outline.</summary>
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
        // 0.20004 is kept as 0.2000, the same as a's width, while 0.2001 below is a full
        // ten-thousandth away and stays distinct.
        DivuvoTextOutline.Apply(b, ink, 0.20004f);
        Assert.Equal(a.OutlineWidth, b.OutlineWidth);
        Assert.Equal(UiColor.FromBytes(0, 30, 55, 220), a.OutlineColor);
        DivuvoTextOutline.Apply(b, ink, 0.2001f);
        Assert.NotEqual(a.OutlineWidth, b.OutlineWidth);
        // Widths stop at 1, so 3 is stored as 1 both on the label and in its remembered entry.
        DivuvoTextOutline.Apply(a, ink, 3f);
        Assert.Equal(1f, a.OutlineWidth);

        DivuvoTextOutline.Apply(null, ink, 0.5f);
        // The null call added no entry, and a keeps its first place although it was outlined last:
        // a repeated Apply updates the entry where it stands.
        Assert.Equal([(a, 1f), (b, 0.2001f)], DivuvoTextOutline.Labels.Select(l => (l.Text, l.Width)));
        DivuvoTextOutline.Hook();
        Assert.Empty(DivuvoTextOutline.Labels);
    }

    /// <summary>
    /// Bold is set before the label reaches Apply, because Apply chooses there between a shared
    /// look and the label's own outline.
    /// </summary>
    private static TextLabel BoldText(string name)
    {
        TextLabel text = RectTransform.Create(name).GameObject.AddComponent<TextLabel>();
        text.Bold = true;
        return text;
    }

    [Fact]
    public void BoldTextsOutlinedAlikeShareOneLookAndOtherTextsKeepTheirOwnOutline()
    {
        using var app = new EngineApp(new EngineOptions { Headless = true, AudioDevice = false });
        // The preset the game ships.
        DivuvoTextOutline.Hook();
        try
        {
            var ink = new Color32(0, 20, 40, 210);
            TextLabel a = BoldText("A"), b = BoldText("B"), c = BoldText("C");
            TextLabel plain = RectTransform.Create("Plain").GameObject.AddComponent<TextLabel>();
            DivuvoTextOutline.Apply(a, ink, 0.2f);
            DivuvoTextOutline.Apply(b, ink, 0.20004f);
            DivuvoTextOutline.Apply(c, ink, 0.2001f);
            DivuvoTextOutline.Apply(plain, ink, 0.2f);
            Assert.NotNull(a.SharedLook);
            Assert.Same(a.SharedLook, b.SharedLook);
            Assert.NotSame(a.SharedLook, c.SharedLook);
            // Three bold labels make two looks: a and b meet at 0.2000, c has 0.2001, and the
            // plain label adds none.
            Assert.Equal(2, DivuvoTextOutline.Looks.Count);
            TextOutlineLook look = a.SharedLook!;
            // The name shows the width to two decimals only, so widths are compared by the look's
            // own value. The face is dilated by the same 0.2 as the outline.
            Assert.Equal(("Bold SDF Outline 0,20,40,210 0.20", 0.2f, 0.2f, true), (look.Name, look.OutlineWidth, look.FaceDilation,
                look.IsKeywordEnabled("OUTLINE_ON")));
            Assert.True(DivuvoTextOutline.IsLook(look));

            // The regular face is not the preset's atlas: that text draws its own outline.
            Assert.Null(plain.SharedLook);
            Assert.Equal((0.2f, UiColor.FromBytes(0, 20, 40, 210)), (plain.OutlineWidth, plain.OutlineColor));

            // With looks switched off a text that had one gives it back and draws its own.
            DivuvoTextOutline.QaOff = true;
            // Ink and width are the same as in a's first call, so Apply must not skip unchanged
            // values, or the old look would stay on.
            DivuvoTextOutline.Apply(a, ink, 0.2f);
            Assert.Null(a.SharedLook);
            Assert.Equal(0.2f, a.OutlineWidth);
        }
        finally
        {
            DivuvoTextOutline.PresetTextForTests = null;
            DivuvoTextOutline.Hook();
        }
    }

    /// <summary>
    /// The two results depend on different keys. A preset without OUTLINE_ON is reported, and only
    /// one naming the bold font as mainTexture yields a look, so the second row does both and the
    /// third does neither.
    /// </summary>
    public static TheoryData<string?, bool, bool> Presets => new()
    {
        // preset text, warned, look made
        { null, true, false },
        { """{ "mainTexture": "Fonts/DejaVuSans-Bold.ttf" }""", true, true },
        { """{ "keywords": [ "OUTLINE_ON" ] }""", false, false },
        { """{ "keywords": [ "OUTLINE_ON" ], "mainTexture": "Fonts/DejaVuSans.ttf" }""", false, false },
        { "not a look", true, false },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void AMissingOrForeignPresetLeavesEachTextItsOwnOutlineAndAMissingOneIsReportedOnce(string? preset, bool warned, bool made)
    {
        using var app = new EngineApp(new EngineOptions { Headless = true, AudioDevice = false });
        using LogCapture log = Log.Capture();
        DivuvoTextOutline.Hook();
        // Set after Hook and still used, because the preset text is read later, when a label is
        // outlined.
        DivuvoTextOutline.PresetTextForTests = () => preset;
        try
        {
            TextLabel a = BoldText("A"), b = BoldText("B");
            DivuvoTextOutline.Apply(a, new Color32(0, 0, 0, 204), 0.2f);
            // A second colour and width gives the missing preset another chance to be reported;
            // the count below must still be 1.
            DivuvoTextOutline.Apply(b, new Color32(9, 9, 9, 255), 0.3f);
            Assert.Equal(made, a.SharedLook is not null);
            // With a look the width lives in the look and the label's own stays 0; without one the
            // label carries 0.3 itself.
            Assert.Equal(made ? 0f : 0.3f, b.OutlineWidth);
            Assert.Equal(warned ? 1 : 0, log.Lines.Count(l => l.Text.Contains("DIVUVO_TEXT_OUTLINE no preset UI/DivuvoUiBoldSdfOutline with OUTLINE_ON",
                StringComparison.Ordinal)));
        }
        finally
        {
            DivuvoTextOutline.PresetTextForTests = null;
            DivuvoTextOutline.Hook();
        }
    }
}
