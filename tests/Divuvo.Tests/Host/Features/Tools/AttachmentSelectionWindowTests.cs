/*
 * Drives the remote bomb's panel through simulated mouse presses in a HUD window and checks the
 * panel's texts, the host's selection state and the native list of attached devices against each
 * other. Both tests take the trigger bomb from the tools page, find deck points from the host's
 * hull points, tap the bombs into place and then work the panel's keys. Host state can change at
 * the press itself, while labels and counts follow some frames later, so those are waited for by
 * stepping frames. Each step rests on the one before it: the panel must be up before its keys are
 * pressed, and bombs must be on the ship before one can be picked.
 */
using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Native;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;
using Divuvo.Tools.AttachedBombs;

namespace Divuvo.Tests.Host;

/// <summary>The remote bomb's strip by mouse, on the direct road (stepped on the main thread or on the worker, whose running
/// batch a press must not be lost to) and under the owned runtime: two bombs placed on the
/// galleon, the strip's remove key starts choosing, a tap on a bomb picks it (and places no third), the slider at its
/// right end gives it its most power, the remove key takes it off and a last press ends the choosing.</summary>
[Collection(WindowCollection.Name)]
public sealed class AttachmentSelectionWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    [HostWindowTheory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ABombPickedOnTheShipTakesItsPowerFromTheSliderAndComesOffWithTheRemoveKey(bool runtime, bool asyncSimulation)
    {
        using var window = new HudWindow(ship: Galleon, ownedRuntime: runtime, asyncForeground: asyncSimulation);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        harness.RunUntilReadyForInput(runtime);
        // The native session is read directly further down, so that the handles and the list of
        // devices are checked at their source as well as through the host.
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        Assert.Equal(runtime, native.RuntimeTransportEnabled);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.TriggerBomb);
        Assert.Equal(DivuvoToolSelection.TriggerBomb, host.SelectedToolDefinition.Selection);
        // The pattern also fails on null, so the wait covers a panel that does not exist yet. Once
        // it passes, the panel and its details key can be used without null checks.
        harness.RunUntil(() => hud.ToolContextView is { GameObject.ActiveInHierarchy: true, ReferencePresentation.DetailsButton.GameObject.ActiveInHierarchy: true },
            "the panel with its details key up with the bomb in hand");
        DivuvoHudToolContextView strip = hud.ToolContextView!;
        // Choosing a device is among the panel's details, folded away until the player opens them.
        Assert.False(strip.RemoveButton!.GameObject.ActiveInHierarchy, "the remove key waits in the folded details");
        pointer.Click(strip.ReferencePresentation!.DetailsButton!);
        harness.RunUntil(() => strip.RemoveButton.GameObject.ActiveInHierarchy, "the details open");
        Assert.Equal(ReferenceControlText.T("Скрыть"), strip.ReferencePresentation.DetailsLabel!.Text);
        Assert.True(strip.GameObject.ActiveInHierarchy, "the strip shows with the bomb in hand");
        Assert.True(strip.RemoveButton!.GameObject.ActiveInHierarchy, "the remove key shows for a bomb");
        Assert.False(strip.RemoveButton.Interactable, "nothing to choose before a bomb is placed");

        // Two bombs on the deck, well apart.
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        // Only the first count entries are read, and only those flagged as members, so a tap is
        // never aimed at a point that is not part of the ship.
        Vector2[] deck = Enumerable.Range(0, count).Where(i => member[i]).Select(i => points[i]).ToArray();
        float middle = 0.5f * (deck.Min(p => p.X) + deck.Max(p => p.X));
        // The highest point in a column 2 m wide, so the tap meets the top of the deck. With a
        // deck from 0 to 40 the middle is 20 and the taps go to about 14 and 26. First throws if
        // the column holds no point.
        Vector2 Top(float x) => deck.Where(p => MathF.Abs(p.X - x) < 1f).OrderByDescending(p => p.Y).First();
        ExplosiveToolWindowTests.Click(harness, Top(middle - 6f));
        ExplosiveToolWindowTests.Click(harness, Top(middle + 6f));
        // The count is refreshed inside the condition, so each frame's check reads a new count and
        // not the one from before the tap.
        Until(harness, () => { host.RefreshAttachedBombCounts(); return host.AttachedBombs.RemoteBombsAlive == 2; }, "two bombs on the ship");
        harness.RunUntil(() => strip.RemoveButton.Interactable, "the remove key taking a press with bombs on the ship");
        Assert.True(strip.RemoveButton.Interactable);
        Assert.Equal(ReferenceControlText.T("Выбрать устройство"), strip.RemoveLabel!.Text);
        Assert.False(strip.CurrentState.AttachmentPowerMode);

        // The one remove key changes meaning with the state: it starts the choosing, cancels it
        // while nothing is picked, and takes off the picked device. Its label is therefore checked
        // before each press that depends on it.
        pointer.Click(strip.RemoveButton);
        Assert.True(host.AttachmentSelection.Enabled, "the remove key starts choosing");
        harness.RunUntil(() => strip.RemoveLabel.Text == ReferenceControlText.T("Отменить выбор"), () => "the remove key offering to cancel the choosing, not " + strip.RemoveLabel.Text);
        Assert.Equal(ReferenceControlText.T("Отменить выбор"), strip.RemoveLabel.Text);

        // The list is refreshed before its count and entries are read. The leftmost bomb is taken,
        // and its handle serves as its identity for the rest of the test; its position is only a
        // snapshot for the tap.
        native.RefreshAttachments();
        AttachmentState first = Enumerable.Range(0, native.AttachmentCount).Select(native.GetAttachment).OrderBy(a => a.Position.X).First();
        ExplosiveToolWindowTests.Click(harness, new Vector2(first.Position.X, first.Position.Y));
        Assert.True(host.AttachmentSelection.HasTarget, "a tap on a bomb picks it");
        Assert.True(DivuvoAttachmentSelection.SameAttachmentHandle(first.Handle, host.AttachmentSelection.Selected.Handle));
        // Ten frames the pick must outlive: the stimulus.
        harness.App.RunFrames(10);
        host.RefreshAttachedBombCounts();
        // Still two: the tap that picked the bomb did not also place a third, even after frames in
        // which a placement could have arrived.
        Assert.Equal(2u, host.AttachedBombs.RemoteBombsAlive);
        Assert.True(host.AttachmentSelection.HasTarget, "the pick stays while the bomb is in hand");
        // The picked bomb is ringed where it is now, however the ship has moved since the tap.
        AttachmentState now = host.AttachmentSelection.Selected;
        Assert.True(host.ToolGuides!.PickVisible, "the pick is ringed");
        Assert.Equal(new Vector2(now.Position.X, now.Position.Y), host.ToolGuides.PickCentre);
        DivuvoHudToolContextState state = strip.CurrentState;
        Assert.True(state.AttachmentPowerMode, "the slider sets the picked bomb's power");
        // All three parts of the handle must match, so another device in the same slot with a
        // different generation would not pass for the picked one.
        Assert.Equal((first.Handle.SessionId, first.Handle.Slot, first.Handle.Generation),
            (state.AttachmentPowerSessionId, state.AttachmentPowerSlot, state.AttachmentPowerGeneration));
        // In power mode the slider's radius fields carry the power factor: it stands at 1 and runs
        // from 0.25 to 2, which is why the label ends in 1.
        Assert.Equal((1f, 0.25f, 2f), (state.Radius, state.MinimumRadius, state.MaximumRadius));
        Assert.Equal(ReferenceControlText.T("Мощность ×") + "1", strip.RadiusLabel!.Text);

        // The slider's right end: the bomb's most power.
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)strip.RadiusSlider!.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite ones, so their mean height is the slider's middle, and 2
        // units in from the right edge keeps the press on the slider. Corners (100, 40) and (300,
        // 60) give a press at (298, 50).
        pointer.Click(new Vector2(corners[2].X - 2f, 0.5f * (corners[0].Y + corners[2].Y)));
        // The configuration is looked at only when the refresh succeeds, as && stops at a false.
        // The exact comparison with 2 holds because the press must reach the very end of the
        // range.
        Until(harness, () => host.RefreshAttachmentConfiguration() && host.AttachmentSelection.Configuration.BlastForceScale == 2f, "the bomb at its most power");
        Until(harness, () => strip.RadiusLabel.Text == ReferenceControlText.T("Мощность ×") + "2", "the strip showing the new power");
        Assert.False(host.AttachmentSelection.RuntimePowerQueued);

        // The picked bomb comes off; the other stays.
        bool removable = (host.AttachmentSelection.Selected.Flags & AttachmentFlags.Removable) != 0;
        Assert.True(removable, "a remote bomb on the deck can be taken off");
        harness.RunUntil(() => strip.RemoveLabel.Text == ReferenceControlText.T("Удалить устройство"), () => "the remove key offering to take the pick off, not " + strip.RemoveLabel.Text);
        Assert.Equal(ReferenceControlText.T("Удалить устройство"), strip.RemoveLabel.Text);
        pointer.Click(strip.RemoveButton);
        // A count of one shows that a bomb went but not which; the search by handle below settles
        // that.
        Until(harness, () => { host.RefreshAttachedBombCounts(); return host.AttachedBombs.RemoteBombsAlive == 1; }, "the picked bomb taken off");
        Until(harness, () => !host.AttachmentSelection.HasTarget, "the pick gone with its bomb");
        Assert.False(host.ToolGuides!.PickVisible, "the ring went with the bomb");
        native.RefreshAttachments();
        Assert.DoesNotContain(Enumerable.Range(0, native.AttachmentCount), i => DivuvoAttachmentSelection.SameAttachmentHandle(native.GetAttachment(i).Handle, first.Handle));

        harness.RunUntil(() => strip.RemoveLabel.Text == ReferenceControlText.T("Отменить выбор"), () => "the remove key offering to cancel the choosing with nothing picked, not " + strip.RemoveLabel.Text);
        pointer.Click(strip.RemoveButton);
        Assert.False(host.AttachmentSelection.Enabled, "the remove key with nothing picked ends the choosing");
        Assert.Equal(AppState.Running, host.State);
    }

    /// <summary>The remote bomb's strip says what is placed: none yet, then the charges placed, then, once they are
    /// fired, that more may be placed; another tool and back starts over.</summary>
    [HostWindowFact]
    public void TheRemoteBombsStripSaysHowManyArePlacedAndThatMoreMayBePlacedOnceTheyAreFired()
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        harness.RunUntilReadyForInput(false);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.TriggerBomb);
        DivuvoHudToolContextView strip = hud.ToolContextView!;
        // These two labels are looked up once and reused after the tool has been changed and taken
        // up again, so the test also relies on the panel keeping the same objects.
        Engine.UI.Text.TextLabel status = strip.GameObject.Transform.Find("Status")!.GameObject.GetComponent<Engine.UI.Text.TextLabel>()!;
        Engine.UI.Text.TextLabel detonate = strip.DetonateButton!.GameObject.GetComponentInChildren<Engine.UI.Text.TextLabel>()!;
        harness.RunUntil(() => strip.GameObject.ActiveInHierarchy, "the strip with the bomb in hand");
        Assert.Equal(ReferenceControlText.T("Сначала установи объект"), status.Text);

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] deck = Enumerable.Range(0, count).Where(i => member[i]).Select(i => points[i]).ToArray();
        float middle = 0.5f * (deck.Min(p => p.X) + deck.Max(p => p.X));
        ExplosiveToolWindowTests.Click(harness, deck.Where(p => MathF.Abs(p.X - middle) < 1f).OrderByDescending(p => p.Y).First());
        string placed = ReferenceControlText.T("Установлено: ") + "1";
        // Waiting on the usage text first lets the status and the detonate key be checked at once
        // afterwards, with no waits of their own.
        Until(harness, () => strip.UsageLabel!.Text == placed, "the panel saying one is placed, not " + strip.UsageLabel!.Text);
        Assert.Equal(ReferenceControlText.T("Готово"), status.Text);
        Assert.Equal(Detonate + " · 1", detonate.Text);
        // The state's label keeps two counts apart while the key's own text shows their sum: one
        // trigger bomb gives RC 1 / FIRE 0 and a plain 1, and a foam bomb added later gives RC 1 /
        // FIRE 1 and 2.
        Assert.Equal("DETONATE · RC 1 / FIRE 0", strip.CurrentState.DetonateLabel);

        pointer.Click(strip.DetonateButton!);
        string again = ReferenceControlText.T("Можно установить снова");
        Until(harness, () => status.Text == again, "the strip offering to place again, not " + status.Text);
        Assert.Equal(Detonate, detonate.Text);
        Assert.Equal("DETONATE · RC 0 / FIRE 0", strip.CurrentState.DetonateLabel);

        // Smash is taken only to put the bomb down. Without that change of tool the status would
        // have no reason to leave the offer to place again.
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Smash);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.TriggerBomb);
        string first = ReferenceControlText.T("Сначала установи объект");
        Until(harness, () => strip.GameObject.ActiveInHierarchy && status.Text == first, "the strip starting over, not " + status.Text);

        // The remote bombs' key counts the trigger and the foam bombs apart, whichever of the two is in hand; the
        // anti-matter bomb's key counts only its own.
        // The blast reshaped the hull: look for the deck again.
        count = host.ToolHullPoints(0, out points, out member);
        Vector2[] hull = Enumerable.Range(0, count).Where(i => member[i]).Select(i => points[i]).ToArray();
        // The lowest score wins, and 10 m of height outweighs 1 m sideways: a point 1 m aside at
        // height 12 scores -0.2 and beats one on the middle line at height 0. Unlike a fixed
        // column, this finds a point even where the blast emptied the middle.
        Vector2 spot = hull.OrderBy(p => MathF.Abs(p.X - middle) - 0.1f * p.Y).First();
        ExplosiveToolWindowTests.Click(harness, spot);
        Until(harness, () => strip.CurrentState.DetonateLabel == "DETONATE · RC 1 / FIRE 0", "one trigger bomb on the key, not " + strip.CurrentState.DetonateLabel);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.FoamBomb);
        // The nearest hull point more than 1.5 m from the first bomb, so that the second tap does
        // not fall on the bomb already there.
        ExplosiveToolWindowTests.Click(harness, hull.Where(p => Vector2.Distance(p, spot) > 1.5f).OrderBy(p => Vector2.Distance(p, spot)).First());
        Until(harness, () => strip.GameObject.ActiveInHierarchy && strip.CurrentState.DetonateLabel == "DETONATE · RC 1 / FIRE 1", "a trigger and a foam bomb on the key, not " + strip.CurrentState.DetonateLabel);
        Assert.Equal(Detonate + " · 2", detonate.Text);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.VoidBomb);
        Until(harness, () => strip.GameObject.ActiveInHierarchy && strip.CurrentState.DetonateLabel == "DETONATE · AM 0", "no anti-matter bomb on its key, not " + strip.CurrentState.DetonateLabel);
        Assert.Equal(Detonate, detonate.Text);
        // The trigger and foam bombs are still placed, yet the key is dead, so its readiness
        // follows the count of the bomb in hand.
        Assert.False(strip.DetonateButton!.Interactable, "nothing for the anti-matter key to set off");
    }

    private static string Detonate => ReferenceControlText.T("Взорвать");

    /// <summary>
    /// Checks the condition before running a frame, so one that already holds costs none, and then
    /// once per frame. A condition may therefore do work of its own, such as refreshing counts. A
    /// host that leaves the running state fails at once with its own error text instead of waiting
    /// out the time limit.
    /// </summary>
    private static void Until(HostHarness harness, Func<bool> done, string what)
    {
        // The limit is real time, so it ends a wait whatever clock the frames themselves run on.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "never: " + what);
            Assert.True(harness.Host.State == AppState.Running, harness.Host.ErrorText);
            harness.App.RunFrame();
        }
    }
}
