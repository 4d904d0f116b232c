using Divuvo.Audio;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.God;
using Divuvo.Hud.Panels;
using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud.God;

/// <summary>God mode's page by mouse: the pill on the world panel opens it with its cue, every law wears a mark of its
/// own, a tap on what is already in force only answers with the select cue, the page's back key closes it with its cue,
/// a law chosen closes the panel with the confirming cue alone, lights the pill and puts its mark on the badge, a
/// sideways drag over the cards carries the panel off, and in a plane game neither the pill nor the page
/// shows.</summary>
[Collection("ShipDataStatics")]
public sealed class GodModePageWindowTests
{
    [HostWindowFact]
    public void ThePillOpensThePageWhoseLawsWearTheirOwnMarksAndAPlaneGameHidesIt()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        pointer.Click(hud.WorldButton!);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.Environment && host.GodModePage is { PillShown: true }, "the world panel with god mode's pill");
        DivuvoGodModePageView page = host.GodModePage!;
        pointer.RunUntilStill(page.Pill!, "the sliding world panel");
        // The pill wears the look of the panel's first sea card.
        DivuvoReferenceWorldCard sea = Assert.IsType<DivuvoReferenceWorldCard>(hud.EnvironmentView!.Cards!.PlacesTemplateCard(0));
        Assert.Same(((Divuvo.Engine.UI.Graphics.Image)sea.Button.TargetGraphic!).Sprite, ((Divuvo.Engine.UI.Graphics.Image)page.Pill!.TargetGraphic!).Sprite);

        long panelOpen = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.PanelOpen);
        pointer.Click(page.Pill!);
        harness.RunUntil(() => page.PageOpen, "god mode's page open");
        // The page comes over the world panel: its title and its list fade away under it.
        var panel = (Divuvo.Engine.UI.RectTransform)page.Transform.Parent!;
        harness.RunUntil(() => ((string[])["Reference World Title", "Reference World Scroll"]).All(n =>
            panel.Find(n)?.GameObject.GetComponent<Divuvo.Engine.UI.CanvasGroup>() is { Alpha: < 0.01f }), "the world panel's title and list faded under the page");
        Assert.Equal(panelOpen + 1, DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.PanelOpen));
        Assert.Equal(page.Rows.Count, page.Rows.Select(r => r.Icon.Sprite).Distinct().Count());
        Assert.All(page.Rows, r => Assert.NotNull(r.Icon.Sprite));

        // No law is in force: the none card is what is chosen, so a tap on it only answers.
        DivuvoGodModePageView.Row none = page.Rows[0];
        pointer.RunUntilStill(none.Button, "the sliding page");
        long select = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Select);
        pointer.Click(none.Button);
        Assert.Equal(select + 1, DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Select));
        Assert.True(page.PageOpen);

        long back = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Back);
        pointer.Click(page.BackButton!);
        // The page takes clicks until it has slid away.
        harness.RunUntil(() => !page.PageOpen && page.PillShown && !page.Scroll!.GameObject.ActiveInHierarchy, "the page closed by its back key");
        Assert.Equal(back + 1, DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Back));
        Assert.Equal(DivuvoGodModePageView.PageEdge, page.PillBorder!.Color);
        Assert.Equal(Divuvo.Engine.UI.UiColor.White, page.PillChevron!.Color);

        // A law chosen by mouse: the panel closes, the badge wears that law's mark, and the pill is lit.
        pointer.Click(page.Pill!);
        harness.RunUntil(() => page.PageOpen, "god mode's page open again");
        DivuvoGodModePageView.Row glass = page.Rows.Single(r => r.Card.Id == "glass");
        pointer.RunUntilStill(glass.Button, "the sliding page");
        long confirms = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Confirm);
        long closes = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.PanelClose);
        pointer.Click(glass.Button);
        harness.RunUntil(() => host.GodModeBadge is { BadgeShown: true } && hud.ContextPanel != DivuvoHudContextPanel.Environment, "the badge of the glass law");
        // The pick answers with the confirming cue alone: the panel closing under it adds no cue of its own.
        Assert.Equal((confirms + 1, closes),
            (DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Confirm), DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.PanelClose)));
        Assert.Same(glass.Icon.Sprite, host.GodModeBadge!.Icon!.Sprite);
        Assert.Equal(DivuvoGodModePageView.Chosen, page.PillBorder.Color);
        Assert.Equal(DivuvoGodModePageView.Chosen, page.PillLabel!.Color);
        long press = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.PanelOpen);
        pointer.RunUntilStill(host.GodModeBadge.Tab!, "the sliding badge");
        pointer.Click(host.GodModeBadge.Tab!);
        harness.RunUntil(() => page.PageOpen, "the page opened from the badge");
        Assert.True(DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.PanelOpen) > press);
        // The chosen card ends the law.
        pointer.RunUntilStill(glass.Button, "the sliding page");
        pointer.Click(glass.Button);
        harness.RunUntil(() => host.GodModeBadge is { BadgeShown: false }, "the badge gone with the law");
        harness.RunUntil(() => hud.ContextPanel != DivuvoHudContextPanel.Environment, "the world panel closed after the pick");

        // A sideways drag over the cards carries the world panel off, as anywhere else on the panel.
        harness.RunUntil(() => hud.EnvironmentView is not { GameObject.ActiveInHierarchy: true }, "the world panel slid away");
        pointer.RunUntilStill(hud.WorldButton!, "the world key");
        pointer.Click(hud.WorldButton!);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.Environment && page.PillShown, "the world panel again");
        pointer.RunUntilStill(page.Pill!, "the sliding world panel");
        pointer.Click(page.Pill!);
        harness.RunUntil(() => page.PageOpen, "the page open for a drag");
        pointer.RunUntilStill(glass.Button, "the sliding page");
        System.Numerics.Vector2 card = HudPointer.Centre(glass.Button);
        pointer.Drag(card, card + new System.Numerics.Vector2(400f, 0f));
        harness.RunUntil(() => hud.ContextPanel != DivuvoHudContextPanel.Environment, "the world panel dragged off by the cards");

        // A plane game has no god mode: the pill goes, and with it any way onto the page.
        DivuvoPlaneMode plane = host.PlaneMode;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending && plane.Flying, "the plane in the air");
        pointer.Click(hud.WorldButton!);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.Environment, "the world panel in plane mode");
        harness.RunUntil(() => host.GodModePage is null or { PillShown: false }, "god mode's pill away in plane mode");
    }

    /// <summary>A restart under a law: the badge stands aside while the new session is on its way and comes back on it,
    /// the law still in force.</summary>
    [HostWindowFact]
    public void TheBadgeStandsAsideWhileANewSessionIsOnItsWay()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        harness.RunUntil(() => !host.LoadingScreenCoversGame, "the loading screen lifted");
        Assert.True(host.GodModeSelect("glass", "player"));
        harness.RunUntil(() => host.GodModeBadge is { BadgeShown: true }, "the badge of the glass law");
        ulong session = host.Session!.SessionId;

        host.RequestRestart("restart");

        Assert.False(host.GodModeBadgeAllowed, "the badge was allowed while the restart waited");
        harness.RunUntil(() => host.Session is { } s && s.SessionId != session && host.GodModeBadgeAllowed && host.GodModeBadge is { BadgeShown: true },
            "the badge back on the new session");
        Assert.Equal("glass", host.GodModeLaw);
    }
}
