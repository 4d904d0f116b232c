/*
 * Runs the game through a harness until its HUD is up, then compares bottom-row captions with the
 * label of the shell's upper quick slot. One test waits for the host to put the caption on the
 * Ships key, then calls Install again on the finished key. The other builds a key by hand and
 * calls Create and Match directly, first with the slot's sizes set per case and then with no shell
 * at all. Both read the slot from the live shell, so a running game and a raised HUD must come
 * before any comparison.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The bottom row's captions on the live game without a window: the Ships key's caption the host puts on,
/// how a caption follows the upper quick slot's looks, and what a missing slot or a second install does.</summary>
[Collection("ShipDataStatics")]
public sealed class ClusterLabelTests
{
    [Fact]
    public void TheGameCaptionsTheShipsKeyLikeTheUpperQuickSlotAndASecondInstallReusesIt()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHudView hud = harness.RunUntilHudUp();
        DivuvoReferenceHudView shell = hud.Shell!;
        DivuvoHudButtonView ships = hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!;
        // The test has installed nothing itself: component and caption come from the host, and the
        // reads below would meet null without this wait.
        harness.RunUntil(() => ships.GameObject.GetComponent<DivuvoShipsButtonLabel>()?.Caption is not null, "the Ships key's caption");
        DivuvoShipsButtonLabel component = ships.GameObject.GetComponent<DivuvoShipsButtonLabel>()!;
        TextLabel caption = component.Caption!, reference = shell.QuickUpper!.Label!;
        // The wait above proves only that a caption exists, not that it has taken on the slot's
        // looks, so font and casing must agree before the rest is compared.
        harness.RunUntil(() => ReferenceEquals(caption.Font, reference.Font) && caption.UpperCase == reference.UpperCase, "the caption wearing the slot's font");

        Assert.Equal(ReferenceUiText.T("ships"), caption.Text);
        Assert.Equal(reference.Bold, caption.Bold);
        float max = reference.EnableAutoSizing ? reference.FontSizeMax : reference.FontSize;
        // The minimum never exceeds half the maximum: a slot fixed at 30 gives 15, while one
        // auto-sized from 6 to 20 keeps its 6, because half of 20 is 10.
        float min = MathF.Min(reference.EnableAutoSizing ? reference.FontSizeMin : reference.FontSize, max * 0.5f);
        Assert.Equal(max, caption.FontSizeMax, 3);
        Assert.Equal(min, caption.FontSizeMin, 3);
        Assert.False(caption.RaycastTarget, "the caption takes no presses");
        Assert.Equal(reference.RectTransform.AnchorMin, caption.RectTransform.AnchorMin);
        Assert.Equal(reference.RectTransform.AnchorMax, caption.RectTransform.AnchorMax);
        Assert.Equal(reference.RectTransform.OffsetMin, caption.RectTransform.OffsetMin);
        var icon = (RectTransform)ships.Transform.Find("Icon")!;
        var referenceIcon = (RectTransform)shell.QuickUpper.Icon!.Transform;
        Assert.Equal(referenceIcon.AnchorMin, icon.AnchorMin);
        Assert.Equal(referenceIcon.SizeDelta, icon.SizeDelta);
        Assert.Equal(referenceIcon.Pivot, icon.Pivot);

        // A second install takes the same component and caption: the key never carries two.
        Assert.Same(component, DivuvoShipsButtonLabel.Install(hud, shell));
        Assert.Same(caption, component.Caption);
        int captions = 0;
        for (int i = 0; i < ships.Transform.ChildCount; i++)
        {
            // Counts the key's direct children by name, so a second caption left beside the first
            // would show even while the component still points at one.
            captions += ships.Transform.GetChild(i).GameObject.Name == DivuvoClusterLabel.ObjectName ? 1 : 0;
        }

        Assert.Equal(1, captions);
        Assert.Null(ships.Label);

        // The parameter name is checked too, so each null must be reported as the argument it was
        // passed for.
        Assert.Equal("hud", Assert.Throws<ArgumentNullException>(() => DivuvoShipsButtonLabel.Install(null!, shell)).ParamName);
        Assert.Equal("shell", Assert.Throws<ArgumentNullException>(() => DivuvoShipsButtonLabel.Install(hud, null!)).ParamName);
    }

    /// <summary>
    /// The second row sits where both candidates for the minimum meet: the slot's own 14 equals
    /// half of 28.
    /// </summary>
    public static TheoryData<string, bool, float, float, float, float, float> SizeCases => new()
    {
        // name, slot auto-sized, slot size, slot min, slot max → caption max, caption min
        { "a fixed size of 30", false, 30f, 30f, 30f, 30f, 15f },
        { "auto-sized 14 to 28", true, 28f, 14f, 28f, 28f, 14f },
        { "auto-sized 6 to 20", true, 20f, 6f, 20f, 20f, 6f },
    };

    [Theory]
    [MemberData(nameof(SizeCases))]
    public void ACaptionTakesTheSlotsSizeRangeAndWithoutASlotKeepsItsOwnLooks(string name, bool auto, float size, float slotMin, float slotMax,
        float wantMax, float wantMin)
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoReferenceHudView shell = harness.RunUntilHudUp().Shell!;
        TextLabel reference = shell.QuickUpper!.Label!;
        // The live slot's label is restyled in place, and no frame runs between here and the Match
        // calls, so Match reads exactly these values.
        reference.EnableAutoSizing = auto;
        reference.FontSize = size;
        reference.FontSizeMin = slotMin;
        reference.FontSizeMax = slotMax;

        RectTransform key = RectTransform.Create("Row Key", shell.MainRoot);
        RectTransform icon = RectTransform.Create("Icon", key);
        TextLabel caption = DivuvoClusterLabel.Create(key, null);
        Assert.Equal(DivuvoClusterLabel.ObjectName, caption.GameObject.Name);
        // These are the caption's own sizes before any Match; the slotless caption further down
        // must still carry them.
        Assert.Equal((24f, 12f), (caption.FontSizeMax, caption.FontSizeMin));
        Assert.Equal(new Vector2(0.02f, 0.03f), caption.RectTransform.AnchorMin);

        DivuvoClusterLabel.Match(caption, icon, shell);
        Assert.True(wantMax == caption.FontSizeMax && wantMin == caption.FontSizeMin,
            name + ": " + caption.FontSizeMin + ".." + caption.FontSizeMax);
        // The plain font size moves to the maximum as well, not just the two bounds.
        Assert.Equal(wantMax, caption.FontSize);

        // Without a slot to follow the caption keeps its font and size and the picture stands in the key's square.
        TextLabel plain = DivuvoClusterLabel.Create(key, null);
        RectTransform plainIcon = RectTransform.Create("Plain Icon", key);
        FontAsset font = plain.Font;
        // A null shell means there is no slot to copy: the text looks stay as created, yet the
        // picture is still given its anchors.
        DivuvoClusterLabel.Match(plain, plainIcon, null);
        Assert.Same(font, plain.Font);
        Assert.Equal((24f, 12f), (plain.FontSizeMax, plain.FontSizeMin));
        Assert.Equal(new Vector2(0.22f, 0.34f), plainIcon.AnchorMin);
        Assert.True(Vector2.Distance(new Vector2(0.78f, 0.9f), plainIcon.AnchorMax) < 1e-5f, "the picture's square");
        // Nothing is asserted after this: a null caption passes as long as the call does not
        // throw.
        DivuvoClusterLabel.Match(null, plainIcon, shell);
    }
}
