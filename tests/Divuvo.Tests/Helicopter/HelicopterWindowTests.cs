using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Storage;

using Divuvo.Engine.UI.Widgets;
using Divuvo.Helicopter;
using Divuvo.Hud;
using Divuvo.Hud.Widgets;
using Divuvo.Host;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Helicopter;

/// <summary>The helicopter in the running game, by mouse and keys: the call button opens the dock, a card is rented
/// through the local video screen, the helicopter flies in 1.2 s later, the keys fly it and fire its ability, another
/// tool parks it, its leave button sends it off, the rent and kind survive a restart, a skipped video grants nothing,
/// and the camera widens for it without taking the view while helicopter and ship fit one picture, takes the view when
/// the ship is dragged deep and gives it back when it is raised again.</summary>
[Collection("ShipDataStatics")]
public sealed class HelicopterWindowTests
{
    private const long Now = 1_800_000_000;

    private static HudWindow Open(string? root = null, bool toolWarmup = false)
    {
        var window = new HudWindow(root, toolWarmup: toolWarmup);
        window.Host.RentClockOverride = () => Now;
        window.Harness.RunUntil(() => window.Host.Helicopter.Dock.Controls is not null, "the helicopter's buttons on the HUD");
        return window;
    }

    private static void UntilDockUp(HostHarness harness, DivuvoHelicopter heli) =>
        harness.RunUntil(() => heli.Dock.Select is { IsOpen: true, Shown: >= 0.999f }, "the dock open and slid in");

    /// <summary>Drags the dock's row on by half its width, as a player pages it with the mouse.</summary>
    private static void NextPage(HostHarness harness, HudPointer pointer, DivuvoHelicopter heli) =>
        Divuvo.Tests.Docks.DockRowDrag.PageOn(harness, pointer, heli.Dock.Select!.Sheet!);

    private static int Count(LogCapture capture, string start) => capture.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    private static DivuvoHelicopterSelectView.Card CardOf(DivuvoHelicopter heli, string id) => heli.Dock.Select!.Cards.Single(c => c.Kind.Id == id);

    /// <summary>Waits for the rent window a card opened and presses its Rent key once it holds still.</summary>
    private static Divuvo.Docks.DivuvoShipRentView PressRent(HostHarness harness, HudPointer pointer, DivuvoHost host)
    {
        harness.RunUntil(() => host.RentWindow.View is { IsOpen: true, Mode: Divuvo.Docks.DivuvoShipRentView.Offer.Helicopter }, "the rent window on the helicopter");
        Divuvo.Docks.DivuvoShipRentView view = host.RentWindow.View!;
        pointer.RunUntilStill(view.RentButton, "the rent key");
        pointer.Click(view.RentButton);
        return view;
    }

    [HostWindowFact]
    public void CalledRentedFlownParkedAndSentOff_AndTheRentAndKindSurviveARestart()
    {
        using var capture = Log.Capture();
        using (HudWindow window = Open())
        {
            (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
            DivuvoHelicopter heli = host.Helicopter;
            pointer.Click(heli.Dock.CallButton!.Key.Button!);
            UntilDockUp(harness, heli);
            Assert.Equal(DivuvoOfferText.T("showcase_helicopters"), heli.Dock.Select!.TitleText);
            Assert.Equal(ReferenceUiText.T("ship_rent"), CardOf(heli, "dostavka").Status.Text);
            Assert.True(CardOf(heli, "dostavka").StatusIcon.Enabled, "the rent key carries the video mark");
            window.ShotIfKept("helicopter dock");

            pointer.Click(CardOf(heli, "dostavka").Button);
            Assert.False(heli.Dock.Select.IsOpen, "the card hands over to the rent window");
            window.ShotIfKept("helicopter rent window");
            PressRent(harness, pointer, host);
            harness.RunUntil(() => heli.Dock.VideoRunning, "the rental video playing");
            Assert.True(DivuvoOverlayScreen.AnyOpen, "the video screen covers the game");
            harness.RunUntilWithinGameSeconds(6, () => heli.Rent.RentedOf("dostavka"), "the watched video renting the delivery helicopter");
            Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT start until=" + (Now + 28800) + " length_s=28800 ad=1 from=heli_button rents=1"));
            Assert.False(heli.Dock.Select.IsOpen);
            Assert.Equal(DivuvoToolSelection.Helicopter, host.WorldToolInput!.SelectedTool);

            double rented = harness.App.Time.RealtimeSinceStartup;
            harness.RunUntilWithinGameSeconds(4, () => heli.State != DivuvoHelicopterState.None, "the helicopter arriving");
            Assert.InRange(harness.App.Time.RealtimeSinceStartup - rented, DivuvoHelicopter.SpawnDelaySeconds - 0.05, DivuvoHelicopter.SpawnDelaySeconds + 0.3);
            Assert.Equal(DivuvoHelicopterState.Arriving, heli.State);
            harness.RunUntilWithinGameSeconds(5, () => heli.State == DivuvoHelicopterState.Flying, "the helicopter flying");
            Assert.True(heli.View!.MainQuadsLastFrame > 4, "body, rotor and blades are drawn");
            Assert.True(heli.Camera.Interest is not null, "the camera is asked to keep the helicopter in view");
            window.ShotIfKept("helicopter arrived");

            // The right arrow flies it right, nose down; letting go at speed flares it nose up.
            var keys = window.Mouse;
            float startX = heli.Flight.Position.X;
            keys.Press(KeyboardKey.Right);
            // A second of the key held: the stimulus.
            harness.App.RunFrames(60);
            Assert.True(heli.Flight.Position.X > startX + 5f);
            Assert.True(heli.Flight.Angle < 0f, "nose down flying right");
            keys.Release(KeyboardKey.Right);
            // The two frames after the let-go, in which the flare begins: the stimulus.
            harness.App.RunFrames(2);
            Assert.True(heli.Flight.Flare > 0f || heli.Flight.Angle > -0.05f, "it flares when let go at speed");

            // Held into the wall for ten seconds it is braked at the box, never lost off screen.
            keys.Press(KeyboardKey.D);
            harness.App.RunFrames(10 * 60);
            keys.Release(KeyboardKey.D);
            Assert.True(heli.Flight.Position.X <= heli.Limits().MaxX + 4f);
            Assert.True(heli.InView(heli.Flight.Position, 0f), "in view at the wall");

            // Reversed, it turns over.
            keys.Press(KeyboardKey.A);
            harness.RunUntilWithinGameSeconds(0.5, () => heli.Flight.Face < 0, "the helicopter facing about");
            keys.Release(KeyboardKey.A);

            keys.Press(KeyboardKey.Space);
            harness.App.RunFrame();
            keys.Release(KeyboardKey.Space);
            // Two frames, short of the time the falling loads take the parcel: the stimulus.
            harness.App.RunFrames(2);
            Assert.True(1 == heli.ActionCounts.Actions, "state " + heli.State + " actions " + heli.ActionCounts);
            Assert.True(heli.Rent.ActionUsedOf("dostavka"));
            Assert.True(1 == heli.Cargo.CargoInFlight, "the parcel falls from the bay before the falling loads take it: " + heli.Cargo.DescribeCargo());
            window.ShotIfKept("helicopter parcel");
            harness.RunUntilWithinGameSeconds(3, () => heli.Cargo.CargoCounts.HandOvers == 1, () => "the cargo handed over: " + heli.Cargo.DescribeCargo());

            host.SelectTool(DivuvoToolSelection.Smash);
            harness.RunUntil(() => heli.State == DivuvoHelicopterState.Parked, "the helicopter parked by another tool");
            Assert.Equal(1, Count(capture, "DIVUVO_HELI parked at="));
            window.ShotIfKept("helicopter parked");
            host.SelectTool(DivuvoToolSelection.Helicopter);
            harness.RunUntil(() => heli.State == DivuvoHelicopterState.Flying, "the helicopter taken up again");

            pointer.Click(heli.Dock.Controls!.LeaveButton.Button!);
            harness.RunUntil(() => heli.State == DivuvoHelicopterState.Leaving, "the helicopter sent off");
            Assert.Equal(DivuvoToolSelection.Smash, host.WorldToolInput!.SelectedTool);
            harness.RunUntilWithinGameSeconds(9, () => heli.State == DivuvoHelicopterState.None, "the helicopter gone");

            // What a restart reads back from the stored preferences: the kind and the rent, as the dock will show them.
            harness.App.Preferences.Save();
            var stored = new DivuvoHelicopterRent(new Preferences(harness.App.Preferences.Folder), () => Now, Divuvo.Meta.RemoteConfig.DivuvoHelicopterRentConfig.Code.RentSecondsOf);
            Assert.Same(DivuvoHelicopterKind.Delivery, stored.StoredKind());
            Assert.Equal(28800, stored.SecondsLeftOf("dostavka"));
            Assert.True(stored.ActionUsedOf("dostavka"));
            pointer.Click(heli.Dock.CallButton!.Key.Button!);
            UntilDockUp(harness, heli);
            Assert.Equal(ReferenceUiText.T("select"), CardOf(heli, "dostavka").Status.Text);
            Assert.Equal("08:00:00", CardOf(heli, "dostavka").Clock.Text);
        }

    }

    /// <summary>A quick slot holding the helicopter tool shows the saucer while the saucer is the kind in hand, and
    /// the catalogue's helicopter again once it is not; the other slot keeps its tool's own picture.</summary>
    [HostWindowFact]
    public void AQuickSlotHoldingTheHelicopterShowsTheSaucerWhileTheSaucerIsInHand()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        Divuvo.Hud.Main.DivuvoReferenceHudView shell = window.Hud.Shell!;
        int heli = (int)DivuvoToolSelection.Helicopter;
        Divuvo.UI.DivuvoUiAssetCatalog catalogue = Divuvo.Hud.Runtime.DivuvoHudResources.LoadAssetCatalog();
        try
        {
            Assert.True(host.QuickDock!.Pin(heli), "the helicopter tool takes a quick slot");
            DivuvoHudButtonView Slot() => (shell.UpperToolId == heli ? shell.QuickUpper : shell.QuickLower)!;
            DivuvoHudButtonView Other() => (shell.UpperToolId == heli ? shell.QuickLower : shell.QuickUpper)!;
            harness.RunUntil(() => (shell.UpperToolId == heli || shell.LowerToolId == heli)
                && ReferenceEquals(Slot().IconSprite, catalogue.GetToolIcon(Divuvo.UI.DivuvoUiToolIconId.Helicopter)), "the helicopter on a quick slot");
            Divuvo.Engine.UI.Graphics.UiSprite? other = Other().IconSprite;

            DivuvoHelicopterSprites.Ufo = true;
            harness.RunUntil(() => ReferenceEquals(Slot().IconSprite, DivuvoHelicopterSprites.Saucer), "the saucer on the slot");
            Assert.Same(other, Other().IconSprite);

            DivuvoHelicopterSprites.Ufo = false;
            harness.RunUntil(() => ReferenceEquals(Slot().IconSprite, catalogue.GetToolIcon(Divuvo.UI.DivuvoUiToolIconId.Helicopter)), "the helicopter back on the slot");
        }
        finally
        {
            DivuvoHelicopterSprites.Ufo = false;
        }
    }

    [HostWindowFact]
    public void ASkippedVideoGrantsNoRentAndTheDockSaysSo()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        pointer.Click(heli.Dock.CallButton!.Key.Button!);
        UntilDockUp(harness, heli);
        Assert.True(heli.Dock.Select!.Scrolls, "nine cards at full width scroll");
        // The saw's card lies past the right edge: dragging the row brings it into view.
        Button card = CardOf(heli, "pila").Button;
        float screen = 2f * HudPointer.Centre(heli.Dock.Select.Sheet!.Viewport).X;
        for (int turns = 0; turns < 8 && HudPointer.Centre(card).X > 0.85f * screen; turns++)
        {
            NextPage(harness, pointer, heli);
        }

        pointer.Click(card);
        Divuvo.Docks.DivuvoShipRentView rentWindow = PressRent(harness, pointer, host);
        harness.RunUntil(() => heli.Dock.VideoRunning, "the video the saw's card, turned into view, asks for");
        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntil(() => !heli.Dock.VideoRunning, "the video skipped");
        Assert.False(heli.Rent.RentedOf("pila"));
        Assert.Equal(0, heli.Dock.Flow.Grants);
        Assert.True(rentWindow.IsOpen, "the rent window stays for another try");
        Assert.Equal(ReferenceUiText.T("heli_kind_pila"), rentWindow.TitleLabel.Text);
        Assert.Equal(DivuvoHelicopterState.None, heli.State);
    }

    /// <summary>A guide's offer opens the dock however the HUD stands: over the settings sheet, which goes, and
    /// with the first-use hint answered, as the call button's opening does.</summary>
    [HostWindowFact]
    public void AnOfferOpensTheDockAloneClosingTheSettingsSheetAndAnsweringTheFirstUseHint()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        DivuvoHelicopter heli = host.Helicopter;
        harness.RunUntil(() => heli.Dock.Select is not null, "the dock built");
        hud.Settings!.Open();
        harness.RunUntil(() => hud.SettingsOpen, "the settings sheet up");
        Assert.True(heli.Dock.OfferKind("dostavka", "test"), "the offer opened no dock");
        UntilDockUp(harness, heli);
        Assert.False(hud.SettingsOpen, "the settings sheet stayed up under the dock");
        Assert.True(hud.Shell!.HintDismissed, "the first-use hint was not answered");
    }

    private sealed class ToolSelects : Divuvo.Meta.Analytics.IDivuvoAnalyticsSink
    {
        public readonly List<string> Sources = [];

        public void LogEvent(string name, Divuvo.Meta.Analytics.DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name == "tool_select")
            {
                var p = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key);
                Sources.Add(p["tool"].StringValue + ":" + p["source"].StringValue);
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    /// <summary>A rented kind taken from its card picks the helicopter tool as picked at the helicopter's button.</summary>
    [HostWindowFact]
    public void AKindTakenFromItsCardIsReportedAsPickedAtTheHelicoptersButton()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        var selects = new ToolSelects();
        Divuvo.Meta.Analytics.DivuvoAnalytics.Shared.AddSink(selects);
        DivuvoHelicopter heli = host.Helicopter;
        heli.Rent.StartOf("dostavka", 3600);
        pointer.Click(heli.Dock.CallButton!.Key.Button!);
        UntilDockUp(harness, heli);
        pointer.Click(CardOf(heli, "dostavka").Button);
        harness.RunUntil(() => selects.Sources.Exists(s => s.EndsWith(":heli_button", StringComparison.Ordinal)),
            () => "the pick reported from the helicopter's button: " + string.Join(", ", selects.Sources));
        Assert.Equal(DivuvoToolSelection.Helicopter, host.WorldToolInput!.SelectedTool);
    }

    [HostWindowFact]
    public void EscapeClosesTheDockWithoutPausingTheGame()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        pointer.Click(heli.Dock.CallButton!.Key.Button!);
        UntilDockUp(harness, heli);

        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntil(() => !heli.Dock.HelicopterSelectOpen, "the dock closed by Escape");
        Assert.False(host.UserPaused, "Escape over the dock paused the game");
    }

    [HostWindowFact]
    public void TheDocksCardsTakeNoPickWhileTheWindowIsAway()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        pointer.Click(heli.Dock.CallButton!.Key.Button!);
        UntilDockUp(harness, heli);
        DivuvoHelicopterSelectView.Card card = CardOf(heli, "dostavka");
        harness.RunUntil(() => card.Button.Interactable, "the cards taking a pick");

        var input = (InjectedInputSource)harness.App.Input.Source;
        input.SetFocus(false);
        harness.RunUntilWindowAway(true);
        harness.RunUntil(() => !card.Button.Interactable, "the cards closed to a pick while the window is away");
        heli.Dock.Choose(card.Kind);
        Assert.False(host.RentWindow.IsOpen, "no rent window opens from a window that is away");
        Assert.False(heli.Rent.RentedOf("dostavka"));

        input.SetFocus(true);
        harness.RunUntilWindowAway(false);
        harness.RunUntil(() => card.Button.Interactable, "the cards taking a pick again");
        pointer.Click(card.Button);
        Assert.True(host.RentWindow.View is { IsOpen: true, Mode: Divuvo.Docks.DivuvoShipRentView.Offer.Helicopter });
    }

    [HostWindowTheory]
    [InlineData("dostavka")]
    [InlineData("vihr")]
    [InlineData("bur")]
    public void TheDockOpensWithTheCurrentKindsCardInView(string current)
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        heli.SetKind(DivuvoHelicopterKind.ById(current));
        pointer.Click(heli.Dock.CallButton!.Key.Button!);
        UntilDockUp(harness, heli);
        Assert.True(heli.Dock.Select!.Scrolls);
        Vector2 card = HudPointer.Centre(CardOf(heli, current).Button);
        float screen = 2f * HudPointer.Centre(heli.Dock.Select.Sheet!.Viewport).X;
        // Whole in view: a card is about 0.27 of this window wide; the last one rests at the row's end, not centred.
        Assert.InRange(card.X, 0.15f * screen, 0.85f * screen);
        if (current == "dostavka")
        {
            Assert.Equal(0f, heli.Dock.Select.Scroll!.HorizontalNormalizedPosition);
        }
    }

    // The closed dock warms up a card at a time, each card waiting for its picture, so the first opening shows
    // every card whole: the kind's picture filling the card under the fade, its words bold over it.
    [HostWindowFact]
    public void TheWarmedDockHoldsEveryKindsCardWithItsPictureFillingTheCard()
    {
        // The test games hold the warm-ups back; the closed dock warms in the window warm-up's turns.
        using HudWindow window = Open(toolWarmup: true);
        (HostHarness harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = host.Helicopter;
        harness.RunUntil(() => heli.Dock.SelectWarm, "the dock warmed up");
        Assert.Equal(DivuvoHelicopterKind.All.Count, heli.Dock.CardPicturesPainted);
        IReadOnlyList<DivuvoHelicopterSelectView.Card> cards = heli.Dock.Select!.Cards;
        // The open sea offers every kind.
        Assert.Equal(DivuvoHelicopterKind.All.Count, cards.Count(c => c.Root.GameObject.ActiveSelf));
        foreach (DivuvoHelicopterSelectView.Card card in cards.Where(c => c.Root.GameObject.ActiveSelf))
        {
            Assert.NotNull(card.Picture.Sprite);
            Assert.True(card.PictureCard, card.Kind.Id + " is a picture card");
            Assert.True(card.Does.Bold && card.Name.Bold, card.Kind.Id + "'s words");
            Assert.NotNull(card.Bleed);
        }
    }

    [HostWindowFact]
    public void TheCameraWidensForTheHelicopterWhileItAndTheShipFitOnePicture_AndTakesTheViewOnlyWhenTheyNoLongerDo()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = host.Helicopter;
        heli.Rent.StartOf("dostavka", 3600);
        host.SelectTool(DivuvoToolSelection.Helicopter);
        harness.RunUntilWithinGameSeconds(8, () => heli.State == DivuvoHelicopterState.Flying, "the helicopter flying");
        harness.RunUntil(() => heli.Camera.Interest is not null, "the helicopter of interest to the camera");
        Assert.InRange(host.CameraController.SceneInterestScale, 1f, DivuvoHelicopterCameraHold.SceneMaxScale + 1e-3f);
        Assert.False(heli.Camera.CameraTakes);

        // Flown to the edge of its box beside the ship, the two still fit one picture: the camera only widens.
        window.Mouse.Press(KeyboardKey.Left);
        harness.App.RunFrames(4 * 60);
        window.Mouse.Release(KeyboardKey.Left);
        Assert.False(heli.Camera.CameraTakes, heli.Camera.DescribeCamera());
        Assert.False(host.HelicopterTakesCamera(out _));
        Assert.NotNull(heli.Camera.Interest);
        Assert.InRange(host.CameraController.SceneInterestScale, 1f, DivuvoHelicopterCameraHold.SceneMaxScale + 1e-3f);

        // The sinking that takes a minute, staged in a moment: the view goes to the helicopter and comes back.
        TakesTheViewWhenTheShipIsDraggedDeepAndKeepsItUntilTheShipIsNearAgain(window);
    }

    /// <summary>The ship dragged deep takes the view to the helicopter past 2.2 frames; raised to 2 frames the
    /// helicopter keeps it, raised back below 1.8 it gives it back.</summary>
    private static void TakesTheViewWhenTheShipIsDraggedDeepAndKeepsItUntilTheShipIsNearAgain(HudWindow window)
    {
        (HostHarness harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = host.Helicopter;
        IDivuvoHelicopterWorld port = heli.Neighbours!;

        // Held at its ceiling beside the afloat ship the two still fit one picture.
        window.Mouse.Press(KeyboardKey.Up);
        harness.App.RunFrames(2 * 60);
        Assert.False(heli.Camera.CameraTakes, heli.Camera.DescribeCamera());
        Assert.InRange(heli.Camera.CameraNeedNow, 0.1f, DivuvoHelicopterCameraHold.CameraGiveShare);

        // The whole ship is dragged down by the library's drag (the sinking that takes a minute, staged in a moment),
        // one sample a tick, and held there.
        ulong gesture = port.NextGesture();
        Vector2 at = ShipCentre(host), dragged = at;
        Assert.True(Drag(ToolPhase.Begin, at, at));
        void DragTo(Vector2 to)
        {
            ulong tick = Tick(host);
            harness.RunUntilWithinGameSeconds(0.5, () => Tick(host) > tick, "the world ticking");
            Assert.True(Drag(ToolPhase.Update, to, dragged), "the drag sample is taken");
            dragged = to;
        }

        bool Drag(ToolPhase phase, Vector2 to, Vector2 from) => port.SubmitTool(new ToolCommand
        {
            ToolId = (uint)ToolId.DragAll, Phase = (uint)phase, GestureId = gesture, WorldX = to.X, WorldY = to.Y,
            PreviousWorldX = from.X, PreviousWorldY = from.Y, TargetShipId = host.SelectedNativeShipId,
        });

        // Down a quarter frame at a time: past 2.2 frames the helicopter takes the view after its short delay.
        float frame = 2f * heli.Camera.CameraFrameHalf;
        for (int step = 0; step < 40 && !heli.Camera.CameraTakes; step++)
        {
            DragTo(dragged - new Vector2(0f, 0.25f * frame));
            // Each step held a fifth of a second, or until the helicopter takes the view: the stimulus.
            for (int i = 0; i < 12 && !heli.Camera.CameraTakes; i++)
            {
                harness.App.RunFrame();
            }
        }

        Assert.True(heli.Camera.CameraTakes, heli.Camera.DescribeCamera());
        Assert.True(heli.Camera.CameraNeedNow > DivuvoHelicopterCameraHold.CameraTakeShare, heli.Camera.DescribeCamera());
        Assert.Equal(1, heli.Camera.CameraTakeovers);
        Assert.True(host.HelicopterTakesCamera(out _));
        Assert.Null(heli.Camera.Interest);
        var trail = new System.Text.StringBuilder();
        bool HeliInView()
        {
            trail.AppendLine(heli.Camera.DescribeCamera());
            return heli.InView(heli.Flight.Position, 0f);
        }

        harness.RunUntilWithinGameSeconds(2, HeliInView, () => "the camera frames the helicopter:\n" + trail);
        harness.RunUntilWithinGameSeconds(3, () => HeliInView() && !heli.InView(ShipCentre(host), 0f), () => "the camera leaving the deep ship:\n" + trail);
        window.ShotIfKept("helicopter holds the view");

        // Raised to 2 frames, between the two shares, the helicopter keeps the view.
        DragTo(dragged + new Vector2(0f, (heli.Camera.CameraNeedNow - 2.0f) * frame));
        // A second and a half held there, longer than either share's delay: the stimulus.
        harness.App.RunFrames(90);
        Assert.InRange(heli.Camera.CameraNeedNow, DivuvoHelicopterCameraHold.CameraGiveShare + 0.05f, DivuvoHelicopterCameraHold.CameraTakeShare - 0.05f);
        Assert.True(heli.Camera.CameraTakes, "kept between the shares: " + heli.Camera.DescribeCamera());

        // Raised back beside the helicopter, below 1.8 frames, the view goes back to the ship after the longer delay.
        DragTo(at);
        double lowered = harness.App.Time.RealtimeSinceStartup;
        harness.RunUntilWithinGameSeconds(3, () => !heli.Camera.CameraTakes, () => "the view given back to the ship: " + heli.Camera.DescribeCamera());
        double given = harness.App.Time.RealtimeSinceStartup - lowered;
        Assert.True(heli.Camera.CameraNeedNow < DivuvoHelicopterCameraHold.CameraGiveShare, heli.Camera.DescribeCamera());
        Assert.True(given >= DivuvoHelicopterCameraHold.CameraGiveDelay - 0.05, "given back after " + given + " s");
        Assert.True(Drag(ToolPhase.End, at, at));
        window.Mouse.Release(KeyboardKey.Up);
        harness.RunUntil(() => !host.HelicopterTakesCamera(out _) && heli.InView(ShipCentre(host), 0f), () => "the camera to follow the ship again: " + heli.Camera.DescribeCamera());
        Assert.NotNull(heli.Camera.Interest);
        Assert.True(heli.InView(ShipCentre(host), 0f), "the camera follows the ship again: " + heli.Camera.DescribeCamera());
        window.ShotIfKept("helicopter gives the view back");
    }

    private static ulong Tick(DivuvoHost host) => host.FrameSnapshot!.SnapshotInfo.Stamp.CompletedTick;

    private static Vector2 ShipCentre(DivuvoHost host)
    {
        Vector2 sum = Vector2.Zero;
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = host.FrameSnapshot!.ShipPoints(0);
        foreach (ref readonly Divuvo.Native.NativeApi.ShipRenderVertex p in points)
        {
            sum += new Vector2(p.X, p.Y);
        }

        return sum / Math.Max(1, points.Length);
    }

    /// <summary>The helicopter's stick, action and leave keys stand only while the HUD lets them: a full-screen page
    /// over the world hides them (the helicopter flies on), closing it brings them back, and a plane in flight, whose
    /// short tool list has no helicopter, sends the helicopter off with its call key and buttons.</summary>
    [HostWindowFact]
    public void ItsButtonsHideUnderAFullScreenPageAndInPlaneMode()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        DivuvoHelicopter heli = HelicopterWindowFlight.TakeOff(window, DivuvoHelicopterKind.ById("dostavka"));
        DivuvoHelicopterControls controls = heli.Dock.Controls!;
        bool Shown() => controls.Stick.GameObject.ActiveInHierarchy || controls.ActionButton.GameObject.ActiveInHierarchy
            || controls.LeaveButton.GameObject.ActiveInHierarchy;
        harness.RunUntil(() => controls.Stick.GameObject.ActiveInHierarchy && controls.ActionButton.GameObject.ActiveInHierarchy
            && controls.LeaveButton.GameObject.ActiveInHierarchy, "the stick, action and leave keys while it flies");

        hud.ShowModal(DivuvoHudModalPage.Tools);
        harness.RunUntil(() => !Shown(), "the helicopter's buttons hidden under the tools page");
        Assert.Equal(DivuvoHelicopterState.Flying, heli.State);
        hud.HideModal();
        harness.RunUntil(() => controls.Stick.GameObject.ActiveInHierarchy && controls.LeaveButton.GameObject.ActiveInHierarchy,
            "the buttons back once the page is closed");

        Divuvo.Plane.DivuvoPlaneMode plane = host.PlaneMode;
        Assert.True(plane.Enter("test"));
        harness.RunUntil(() => plane.Game && host.State == AppState.Running && !plane.LoadPending, "the plane's session");
        bool CallShown() => heli.Dock.CallButton is { } call && call.Key.GameObject.ActiveInHierarchy;
        harness.RunUntil(() => heli.State is DivuvoHelicopterState.None or DivuvoHelicopterState.Parked && !Shown() && !CallShown(),
            "no helicopter, call key or buttons over the plane");
        // Half a second more of plane play, the stimulus: nothing of the helicopter may come back in it.
        harness.App.RunFrames(30);
        Assert.False(heli.State is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying, "state " + heli.State);
        Assert.False(Shown() || CallShown(), "the helicopter's keys over the plane");
    }

    [HostWindowFact]
    public void TheMouseFliesItByTheStickAndItsButtonsStandAboveTheToolsButton()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        heli.Rent.StartOf("dostavka", 3600);
        host.SelectTool(DivuvoToolSelection.Helicopter);
        harness.RunUntilWithinGameSeconds(8, () => heli.State == DivuvoHelicopterState.Flying, "the helicopter flying");
        DivuvoHelicopterControls controls = heli.Dock.Controls!;
        harness.RunUntil(() => controls.Stick.GameObject.ActiveInHierarchy, "the stick's area shown while it flies");
        Assert.True(controls.Stick.GameObject.ActiveInHierarchy, "the stick's area shows while it flies");

        // The action column at the right edge keeps a slot for the action disc above the Tools button: the quick
        // slots stand higher, over the disc, the disc sits right-aligned on the slot's foot, the leave button to its
        // left, and none of them covers another key.
        Divuvo.Hud.Main.DivuvoReferenceHudView shell = hud.Shell!;
        Divuvo.Hud.Main.DivuvoReferenceLayout layout = shell.Layout!;
        Assert.True(layout.ReserveActionSlot);
        Assert.True(layout.ReservedActionSlot.Width > 0f);
        (float Min, float Max) x(Component c) => (Corners(c).Min.X, Corners(c).Max.X);
        (Vector2 Min, Vector2 Max) tools = Corners(hud.MainView!.ButtonOf(Divuvo.Hud.Main.DivuvoHudMainControl.Tools)!);
        (Vector2 Min, Vector2 Max) action = Corners(controls.ActionButton), lower = Corners(shell.QuickLower!), upper = Corners(shell.QuickUpper!);
        Assert.True(action.Min.Y > tools.Max.Y, "above the Tools button");
        Assert.Equal(lower.Max.X, action.Max.X, 0);
        Assert.True(lower.Min.Y >= action.Max.Y, "the lower quick slot stands over the disc: " + lower.Min.Y + " over " + action.Max.Y);
        Assert.True(upper.Min.Y > lower.Max.Y);
        Assert.True(x(controls.LeaveButton).Max < action.Min.X, "leave left of the action");
        AssertClearOfKeys(hud, controls.ActionButton, controls.LeaveButton, heli.Dock.CallButton!.Key);
        Assert.True(controls.Placed.Action.Width > 0f);

        // Pressed on the left half of the screen and dragged right, the stick flies it right.
        float startX = heli.Flight.Position.X;
        Vector2 at = new(0.2f * harness.App.Input.ScreenWidth, 0.5f * harness.App.Input.ScreenHeight);
        pointer.MoveTo(at);
        window.Mouse.PressMouse();
        harness.App.RunFrame();
        pointer.MoveTo(at + new Vector2(60f, 0f));
        pointer.MoveTo(at + new Vector2(160f, 0f));
        Assert.True(controls.Stick.Held, "the stick holds the pointer");
        Assert.True(controls.StickValue.X > 0.9f, "stick " + controls.StickValue);
        // A second flown by the stick: the stimulus.
        harness.App.RunFrames(60);
        window.ShotIfKept("helicopter flown by the stick");
        window.Mouse.ReleaseMouse();
        harness.App.RunFrame();
        Assert.False(controls.Stick.Held);
        Assert.True(heli.Flight.Position.X > startX + 5f, "flown right by the stick: " + startX + " to " + heli.Flight.Position.X);

        // A held disc stays under the pointer when the buttons are laid out again (here for a second disc beside it,
        // which raises the first); let go, it takes its new place.
        Divuvo.Engine.UI.UiRect before = controls.Placed.Action;
        pointer.MoveTo(HudPointer.Centre(controls.ActionButton));
        window.Mouse.PressMouse();
        harness.App.RunFrame();
        Assert.True(controls.Held.Action, "the disc is held");
        controls.Show(true, second: true, again: false);
        Assert.Equal(before, controls.Placed.Action);
        window.Mouse.ReleaseMouse();
        harness.App.RunFrame();
        controls.Show(true, second: true, again: false);
        Assert.True(controls.Placed.Action.Y > before.Y + 0.01f, $"the disc stayed at {controls.Placed.Action} once let go");
        controls.Show(true, second: false, again: false);

        // Another tool parks it: the column gives the slot back and the quick slots stand where they were built.
        pointer.Click(shell.QuickLower!.Button!);
        harness.RunUntil(() => heli.State == DivuvoHelicopterState.Parked && !layout.ReserveActionSlot,
            "the helicopter parked by another tool and its slot given back");
        Assert.Equal(0f, layout.ReservedActionSlot.Width);
        Assert.True(Corners(shell.QuickLower!).Min.Y < action.Min.Y + 1f, "the lower quick slot is back down");
    }

    /// <summary>A control's lower-left and upper-right corners in window pixels, y up.</summary>
    private static (Vector2 Min, Vector2 Max) Corners(Component control)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((Divuvo.Engine.UI.RectTransform)control.Transform).GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    /// <summary>None of <paramref name="ours"/> covers a key of the HUD that shows: the bar's keys, the quick slots,
    /// the mode keys of the top row, the plane's keys, or one of the others.</summary>
    private static void AssertClearOfKeys(DivuvoHudView hud, params DivuvoHudButtonView[] ours)
    {
        var keys = new List<Component>();
        foreach (Divuvo.Hud.Main.DivuvoHudMainControl control in Enum.GetValues<Divuvo.Hud.Main.DivuvoHudMainControl>())
        {
            if (hud.MainView!.ButtonOf(control) is { } key)
            {
                keys.Add(key);
            }
        }

        Divuvo.Hud.Main.DivuvoReferenceHudView shell = hud.Shell!;
        keys.AddRange(new Component?[] { shell.QuickLower, shell.QuickUpper, shell.ShotButton, shell.ShipyardTile, shell.WorldsButton, shell.WorldKey }.OfType<Component>());
        var planeKeys = new List<Divuvo.Plane.DivuvoPlaneHudButton>();
        hud.GameObject.GetComponentsInChildren(false, planeKeys);
        keys.AddRange(planeKeys);
        foreach (DivuvoHudButtonView mine in ours.Where(k => k.GameObject.ActiveInHierarchy))
        {
            foreach (Component key in keys.Where(k => k.GameObject.ActiveInHierarchy))
            {
                Assert.False(Overlap(Corners(mine), Corners(key)), mine.GameObject.Name + " covers " + key.GameObject.Name);
            }

            foreach (DivuvoHudButtonView other in ours.Where(k => !ReferenceEquals(k, mine) && k.GameObject.ActiveInHierarchy))
            {
                Assert.False(Overlap(Corners(mine), Corners(other)), mine.GameObject.Name + " covers " + other.GameObject.Name);
            }
        }
    }

    [HostWindowFact]
    public void TheRentedSaucerShowsItsBeamAndLaserButtonsWithCaptionPlatesAndTheirHoldsBeamAndFire()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        pointer.Click(heli.Dock.CallButton!.Key.Button!);
        UntilDockUp(harness, heli);
        pointer.Click(CardOf(heli, "ufo").Button);
        // The saucer's window offers it in the saucer's own words.
        Assert.StartsWith(ReferenceUiText.T("ufo_rent_offer_ad").Split('{')[0], PressRent(harness, pointer, host).OfferLabel.Text, StringComparison.Ordinal);
        harness.RunUntilWithinGameSeconds(6, () => heli.Rent.RentedOf("ufo"), "the watched video rents the saucer");
        Assert.Equal(DivuvoToolSelection.Helicopter, host.WorldToolInput!.SelectedTool);
        DivuvoHelicopterControls controls = heli.Dock.Controls!;
        harness.RunUntilWithinGameSeconds(3, () => heli.SaucerInHand && controls.ActionButton.GameObject.ActiveInHierarchy && controls.SecondButton.GameObject.ActiveInHierarchy,
            "the rented saucer in the player's hand with its two buttons up");
        harness.RunUntilStill(() => $"{Corners(controls.ActionButton)} {Corners(controls.SecondButton)} {Corners(controls.LeaveButton)} {Corners(controls.FirstCaption.Item1)} {Corners(controls.SecondCaption.Item1)}",
            "the saucer's buttons and plates");
        Assert.True(heli.SaucerInHand);
        Assert.False(controls.Stick.GameObject.ActiveInHierarchy, "presses on the world steer the saucer: no stick");

        // The beam's lime disc above the Tools button, the laser's red one 0.72 its size to its left, a navy plate
        // with each one's name under it, the leave button left of both, clear of every key.
        Assert.True(controls.ActionButton.GameObject.ActiveInHierarchy && controls.SecondButton.GameObject.ActiveInHierarchy);
        Assert.Equal(DivuvoHelicopterControls.BeamLime, controls.ActionButton.Background!.Color);
        (Divuvo.Engine.UI.Graphics.Image plate1, Divuvo.Engine.UI.Text.TextLabel caption1) = controls.FirstCaption;
        (Divuvo.Engine.UI.Graphics.Image plate2, Divuvo.Engine.UI.Text.TextLabel caption2) = controls.SecondCaption;
        Assert.True(plate1.GameObject.ActiveInHierarchy && plate2.GameObject.ActiveInHierarchy);
        Assert.Equal(ReferenceUiText.T("heli_ufo_beam"), caption1.Text);
        Assert.Equal(ReferenceUiText.T("heli_ufo_laser"), caption2.Text);
        // Each disc shows its ability's tool icon over the key that fires it.
        Divuvo.UI.DivuvoUiAssetCatalog icons = Divuvo.Hud.Runtime.DivuvoHudResources.LoadAssetCatalog();
        Assert.Same(icons.GetToolIcon(Divuvo.UI.DivuvoUiToolIconId.LiftField), controls.ActionButton.IconSprite);
        Assert.Same(icons.GetToolIcon(Divuvo.UI.DivuvoUiToolIconId.BeamCutter), controls.SecondButton.IconSprite);
        Assert.Equal(("[Space]", "[" + DivuvoHelicopterControls.SecondKeyName + "]"), (controls.ActionButton.Label!.Text, controls.SecondButton.Label!.Text));
        (Vector2 Min, Vector2 Max) first = Corners(controls.ActionButton), second = Corners(controls.SecondButton);
        (Vector2 Min, Vector2 Max) under1 = Corners(plate1), under2 = Corners(plate2);
        Assert.Equal(0.72f * (first.Max.X - first.Min.X), second.Max.X - second.Min.X, 0);
        Assert.True(second.Max.X < first.Min.X, "the laser left of the beam");
        Assert.True(under1.Max.Y < first.Min.Y && under2.Max.Y < second.Min.Y, "each plate under its disc");
        Assert.Equal(first.Max.X, under1.Max.X, 0);
        Assert.Equal(second.Max.X, under2.Max.X, 0);
        Assert.False(Overlap(under1, under2), "the plates do not overlap");
        Assert.True(Corners(hud.Shell!.QuickLower!).Min.Y >= first.Max.Y, "the quick slots stand over the pair");
        Assert.True(Corners(controls.LeaveButton).Max.X < second.Min.X, "leave left of the pair");
        AssertClearOfKeys(hud, controls.ActionButton, controls.SecondButton, controls.LeaveButton, heli.Dock.CallButton!.Key);
        window.ShotIfKept("saucer buttons");

        // Held by the mouse, the laser's button fires straight down at once, the beam's button only beams.
        int laserBefore = host.Ufo.Commands.Laser;
        pointer.MoveTo(HudPointer.Centre(controls.SecondButton));
        window.Mouse.PressMouse();
        harness.RunUntil(() => controls.Held.Second && host.Ufo.Commands.Laser > laserBefore, () => "the laser's button held and firing");
        Assert.True((controls.Held.Second, host.Ufo.Commands.Laser > laserBefore) == (true, true),
            "held " + controls.Held + " laser " + host.Ufo.Commands.Laser + " at " + host.Ufo.At);
        window.Mouse.ReleaseMouse();
        harness.RunUntil(() => !controls.Held.Second, "the laser's button let go");
        Assert.True(heli.Rent.ActionUsedOf("ufo_laser"));
        int beamBefore = host.Ufo.Commands.Beam, laserAfter = host.Ufo.Commands.Laser;
        pointer.MoveTo(HudPointer.Centre(controls.ActionButton));
        window.Mouse.PressMouse();
        // A second and a half held, long enough for a laser to have fired too: the stimulus.
        harness.App.RunFrames(90);
        Assert.True(host.Ufo.Commands.Beam > beamBefore, "the beam's button beams");
        Assert.Equal(laserAfter, host.Ufo.Commands.Laser);
        window.Mouse.ReleaseMouse();
        harness.RunUntil(() => !controls.Held.Action, "the beam's button let go");

        // Its leave button puts the saucer down and gives the tool before it back.
        pointer.Click(controls.LeaveButton.Button!);
        harness.RunUntil(() => host.WorldToolInput!.SelectedTool != DivuvoToolSelection.Helicopter && !controls.SecondButton.GameObject.ActiveInHierarchy,
            "the saucer put down, its buttons gone and the tool before it given back");
    }

    /// <summary>Once the saucer's beam has been used, its hint moves on to the laser's disc while the laser never was;
    /// firing the laser takes the hint away.</summary>
    [HostWindowFact]
    public void TheSaucersHintMovesToTheLaserOnceTheBeamWasUsed()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        heli.Rent.MarkActionUsedOf("ufo");
        HelicopterWindowFlight.TakeOff(window, DivuvoHelicopterKind.ById("ufo"));
        DivuvoHelicopterControls controls = heli.Dock.Controls!;
        harness.RunUntilWithinGameSeconds(8, () => controls.HintShown, "the hint after its wait");
        Assert.True(controls.HintOnSecond, "the hint on the laser's disc");
        Assert.Same(controls.SecondButton.Transform, controls.ActionHintRoot.Parent);

        pointer.MoveTo(HudPointer.Centre(controls.SecondButton));
        window.Mouse.PressMouse();
        harness.RunUntil(() => controls.Held.Second, "the laser's button held");
        window.Mouse.ReleaseMouse();
        harness.RunUntil(() => !controls.HintShown, "no hint once the laser was fired");
        Assert.True(heli.Rent.ActionUsedOf("ufo_laser"));
    }

    /// <summary>The hint that showed on the beam's disc does not jump straight to the laser's once the beam is used:
    /// on the laser's disc it waits its own time first.</summary>
    [HostWindowFact]
    public void TheHintWaitsAgainBeforeItShowsOnTheLasersDisc()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        HelicopterWindowFlight.TakeOff(window, DivuvoHelicopterKind.ById("ufo"));
        DivuvoHelicopterControls controls = heli.Dock.Controls!;
        harness.RunUntilWithinGameSeconds(8, () => controls.HintShown && !controls.HintOnSecond, "the hint on the beam's disc after its wait");

        pointer.MoveTo(HudPointer.Centre(controls.ActionButton));
        window.Mouse.PressMouse();
        harness.RunUntil(() => controls.HintOnSecond, "the hint gone over to the laser's disc once the beam was used");
        Assert.False(controls.HintShown, "the hint shows on the laser's disc only after its own wait");
        window.Mouse.ReleaseMouse();
        harness.RunUntilWithinGameSeconds(8, () => controls.HintShown, "the hint on the laser's disc after its wait");
        Assert.True(controls.HintOnSecond);
    }

    [HostWindowFact]
    public void TheCallButtonStandsInTheRowOfModeKeysRightOfThePlaneKeyAndShowsTheRentClock()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        // Past its first swell: to be rented, it pulses for 0.55 s every 7 s; 40 frames are the stimulus.
        harness.App.RunFrames(40);
        // The game at sea past its loading screen (the plane's key shows then).
        harness.RunUntil(() => host.Features.PlaneMode.EntryKey is { Shown: true }, "the plane's key showing at sea");
        DivuvoHelicopterControls controls = heli.Dock.Controls!;
        DivuvoHelicopterCallButton callButton = heli.Dock.CallButton!;
        pointer.RunUntilStill(callButton.Key, "the call button in its place");
        harness.RunUntil(() => callButton.Key.Transform.LocalScale.X == 1f, "the call button between its pulses");
        Assert.True(callButton.Key.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, callButton.Key.Transform.LocalScale.X);
        // In the row right of the Ships key: level with it and as large, one place right of the row's last fixed key
        // (the shipyard tile, right of the worlds key).
        (Vector2 Min, Vector2 Max) call = Corners(callButton.Key), ships = Corners(hud.MainView!.ButtonOf(Divuvo.Hud.Main.DivuvoHudMainControl.Ships)!);
        Assert.Equal(ships.Min.Y, call.Min.Y, 0);
        Assert.Equal(ships.Max.X - ships.Min.X, call.Max.X - call.Min.X, 0);
        Assert.Equal(ships.Max.Y - ships.Min.Y, call.Max.Y - call.Min.Y, 0);
        (Vector2 Min, Vector2 Max) worlds = Corners(hud.Shell!.WorldsButton!), tile = Corners(hud.Shell.ShipyardTile!);
        Assert.True(worlds.Min.X > ships.Max.X && tile.Min.X > worlds.Max.X && call.Min.X > tile.Max.X, "the Ships key, the worlds key, the tile and the call key in that order");
        AssertClearOfKeys(hud, callButton.Key);
        Assert.Equal(DivuvoHelicopterCallButton.Look.Rent, callButton.Current);
        Assert.Equal(ReferenceControlText.ToolName(Divuvo.UI.DivuvoUiToolIconId.Helicopter, "Helicopter"), callButton.CallText);
        window.ShotIfKept("helicopter call button");

        // Rented and in hand: the clock of the rent, with the ring lit.
        heli.Rent.StartOf("dostavka", 3600);
        pointer.Click(callButton.Key.Button!);
        UntilDockUp(harness, heli);
        pointer.Click(CardOf(heli, "dostavka").Button);
        harness.RunUntil(() => host.WorldToolInput!.SelectedTool == DivuvoToolSelection.Helicopter && callButton.Current == DivuvoHelicopterCallButton.Look.Active,
            "the helicopter tool taken from the card, the call key lit");
        Assert.Equal(DivuvoHelicopterCallButton.Look.Active, callButton.Current);
        Assert.Equal("01:00:00", callButton.CallText);
        harness.RunUntilWithinGameSeconds(8, () => heli.State == DivuvoHelicopterState.Flying, "the helicopter flying");
        AssertClearOfKeys(hud, callButton.Key, controls.ActionButton, controls.LeaveButton);
        Assert.NotSame(DivuvoHelicopterSprites.Saucer, callButton.Key.IconSprite);

        // The saucer as the kind: the key, the selected tool's picture and a quick slot holding the helicopter show the
        // saucer, and the helicopter again once another kind is taken.
        // The player has put the helicopter into the upper quick slot.
        Divuvo.Hud.Main.DivuvoReferenceHudView shell = hud.Shell!;
        harness.App.Preferences.SetInt(Divuvo.Hud.Tools.DivuvoQuickDock.ShipFarKey, (int)DivuvoToolSelection.Helicopter);
        host.QuickDock!.Reload();
        harness.RunUntil(() => shell.UpperToolId == (int)DivuvoToolSelection.Helicopter, () => "the helicopter in the upper quick slot: " + shell.UpperToolId);
        DivuvoHudButtonView slot = shell.QuickUpper!;
        bool Shows(bool saucer) => ReferenceEquals(DivuvoHelicopterSprites.Saucer, callButton.Key.IconSprite) == saucer
            && ReferenceEquals(DivuvoHelicopterSprites.Saucer, hud.MainView!.SelectedToolIcon!.Sprite) == saucer
            && ReferenceEquals(DivuvoHelicopterSprites.Saucer, slot.IconSprite) == saucer;
        heli.SetKind(DivuvoHelicopterKind.Ufo);
        harness.RunUntil(() => Shows(saucer: true), "the saucer on the call key, the selected tool and the quick slot");
        window.ShotIfKept("helicopter call button saucer");
        heli.SetKind(DivuvoHelicopterKind.Saw);
        harness.RunUntil(() => Shows(saucer: false), "the helicopter back on the call key, the selected tool and the quick slot");
        Assert.NotNull(callButton.Key.IconSprite);
        Assert.NotNull(slot.IconSprite);
    }

    [HostWindowFact]
    public void BroughtDownItLeavesAWreckAndItsPilotAndTheAgainKeyBringsANewOne()
    {
        using var capture = Log.Capture();
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        heli.Rent.StartOf("dostavka", 3600);
        host.SelectTool(DivuvoToolSelection.Helicopter);
        harness.RunUntilWithinGameSeconds(8, () => heli.State == DivuvoHelicopterState.Flying, "the helicopter flying");
        // Half a second of flight before the leap: the stimulus.
        harness.App.RunFrames(30);

        // The megalodon's leap calls this entry point.
        heli.Hazards.Crash("darazodoz");
        Assert.Equal(DivuvoHelicopterState.Lost, heli.State);
        Assert.Equal((1, 3), (heli.Hazards.WreckCount, heli.Pieces.BladeCount));
        harness.RunUntil(() => heli.View!.MainQuadsLastFrame > 3, "the wreck and its blades drawn");
        window.ShotIfKept("helicopter wreck");
        harness.RunUntilWithinGameSeconds(3, () => heli.Dock.Controls!.AgainButton.GameObject.ActiveInHierarchy, "the again key shows after the crash");
        // The capsule says what it brings; while it waits, Space is the ship's stop key again, not the helicopter's.
        Assert.Equal("New helicopter", heli.Dock.Controls!.AgainButton.Label!.Text);
        Assert.False(heli.HoldsKeys, "the lost helicopter keeps the keys from the ship");
        // While it waits the capsule breathes: it swells and comes back.
        harness.RunUntilWithinGameSeconds(3, () => heli.Dock.Controls!.AgainButton.Transform.LocalScale.X > 1.04f, "the again capsule swells");
        harness.RunUntilWithinGameSeconds(3, () => heli.Dock.Controls!.AgainButton.Transform.LocalScale.X < 1.01f, "the again capsule comes back");
        pointer.Click(heli.Dock.Controls!.AgainButton.Button!);
        harness.RunUntil(() => heli.State == DivuvoHelicopterState.Arriving, "a new helicopter arriving");
        Assert.Equal(2, heli.Hazards.LivesLeft);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_HELI_RENT again n=1 verdict=grace", StringComparison.Ordinal));
    }

    /// <summary>After a crash the again capsule stands where the action disc stood, its right end on the disc's, and
    /// is as long as its words need in the language shown: the words lie whole on one line between the helicopter's
    /// picture and the restart arrow. The saucer's capsule has no helicopter picture and is laid out without it.</summary>
    [HostWindowFact]
    public void TheAgainCapsuleIsAsLongAsItsWordsWithItsRightEndWhereTheDiscStood()
    {
        using HudWindow window = Open();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = host.Helicopter;
        try
        {
            heli.Rent.StartOf("dostavka", 3600);
            host.SelectTool(DivuvoToolSelection.Helicopter);
            harness.RunUntilWithinGameSeconds(8, () => heli.State == DivuvoHelicopterState.Flying, "the helicopter flying");
            // A new language rebuilds the HUD and the helicopter's buttons on it: they are looked up each time.
            DivuvoHelicopterControls Controls() => heli.Dock.Controls!;
            DivuvoHudButtonView Again() => Controls().AgainButton;
            harness.RunUntil(() => Controls().ActionButton.GameObject.ActiveInHierarchy && Controls().Placed.Action.Width > 0f, "the action disc placed");
            (Vector2 Min, Vector2 Max) disc = Corners(Controls().ActionButton);
            heli.Hazards.Crash("darazodoz");
            harness.RunUntilWithinGameSeconds(3, () => Again().GameObject.ActiveInHierarchy, "the again capsule after the crash");

            var lengths = new Dictionary<string, float>();
            foreach (string language in (string[])["en", "lt", "ru"])
            {
                ReferenceUiText.SetLanguage(language);
                string words = ReferenceUiText.T("heli_again");
                harness.RunUntil(() => Again().Label!.Text == words && LabelFits(Again()), () => "the capsule laid out for " + words + " (shows \"" + Again().Label!.Text
                    + "\", " + ((Divuvo.Engine.UI.RectTransform)Again().Label!.Transform).Rect.Width + " wide for " + Again().Label!.PreferredWidth + ")");
                (Vector2 Min, Vector2 Max) plate = AssertCapsule(Again(), disc, picture: true);
                lengths[language] = plate.Max.X - plate.Min.X;
            }

            Assert.True(lengths["lt"] > lengths["en"] + 10f, "the longer words make a longer capsule: " + string.Join(", ", lengths));

            ReferenceUiText.SetLanguage("en");
            heli.QaFlySaucer();
            harness.RunUntilWithinGameSeconds(8, () => heli.State == DivuvoHelicopterState.Flying, "the saucer flying");
            // The saucer flies with its pair of discs raised over their captions; after a crash its capsule takes the
            // single disc's place, the one the delivery helicopter's disc had.
            heli.Hazards.Crash("darazodoz");
            harness.RunUntilWithinGameSeconds(3, () => Again().GameObject.ActiveInHierarchy && Again().Label!.Text == "New UFO" && LabelFits(Again()),
                "the saucer's again capsule");
            AssertCapsule(Again(), disc, picture: false);
        }
        finally
        {
            ReferenceUiText.SetLanguage("en");
        }
    }

    private static bool LabelFits(DivuvoHudButtonView key) =>
        key.Label is { } label && ((Divuvo.Engine.UI.RectTransform)label.Transform).Rect.Width >= label.PreferredWidth;

    /// <summary>The capsule's plate has its right end on the disc's and its middle at the disc's middle height, over
    /// half the disc's height; the words, the picture (when there is one) and the arrow lie inside it in that order.</summary>
    private static (Vector2 Min, Vector2 Max) AssertCapsule(DivuvoHudButtonView again, (Vector2 Min, Vector2 Max) disc, bool picture)
    {
        (Vector2 Min, Vector2 Max) plate = Corners(again);
        float discHeight = disc.Max.Y - disc.Min.Y, plateHeight = plate.Max.Y - plate.Min.Y, plateWidth = plate.Max.X - plate.Min.X;
        // The capsule breathes (up to 5 % about its middle), so its ends are compared within that.
        Assert.InRange(plate.Max.X, disc.Max.X - (0.03f * plateWidth) - 1f, disc.Max.X + (0.03f * plateWidth) + 1f);
        Assert.InRange((plate.Min.Y + plate.Max.Y) / 2f, ((disc.Min.Y + disc.Max.Y) / 2f) - 1f, ((disc.Min.Y + disc.Max.Y) / 2f) + 1f);
        Assert.InRange(plateHeight, 0.54f * discHeight, 0.6f * discHeight);
        Assert.False(again.Label!.IsClipped, "the words are cut");
        (Vector2 Min, Vector2 Max) words = Corners(again.Label!);
        Component machine = again.Transform.Find("Machine")!.GetComponent<Divuvo.Engine.UI.Graphics.Image>()!;
        Component arrow = again.Transform.Find("Icon")!.GetComponent<Divuvo.Engine.UI.Graphics.Image>()!;
        Assert.Equal(picture, ((Divuvo.Engine.UI.Graphics.Image)machine).Enabled);
        float left = plate.Min.X;
        if (picture)
        {
            (Vector2 Min, Vector2 Max) shown = Corners(machine);
            Assert.True(shown.Min.X >= plate.Min.X && shown.Max.X <= words.Min.X + 0.5f, "the picture stands before the words");
            left = shown.Max.X;
        }

        (Vector2 Min, Vector2 Max) icon = Corners(arrow);
        Assert.True(words.Min.X >= left - 0.5f && words.Max.X <= icon.Min.X + 0.5f && icon.Max.X <= plate.Max.X + 0.5f,
            "the words lie between the picture and the arrow inside the capsule");
        return plate;
    }
}
