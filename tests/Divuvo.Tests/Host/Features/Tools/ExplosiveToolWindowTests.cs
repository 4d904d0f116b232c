using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI.Text;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Tools;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Tools.SeaMines;
using Divuvo.Tools.PixelTnt;
using Divuvo.Features;

namespace Divuvo.Tests.Host;

/// <summary>Each explosive tool, picked on the tools page with the mouse (paging along with its arrows) and used with
/// the mouse on the galleon, breaks the ship where it lands and nowhere far from it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ExplosiveToolWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    [HostWindowTheory]
    [InlineData(DivuvoToolSelection.PixelTnt, 2.6f, 9f, 16f)]
    [InlineData(DivuvoToolSelection.SkyBombs, 2f, 6f, 16f)]
    [InlineData(DivuvoToolSelection.SeaMines, 4f, 9f, 20f)]
    public void AToolUsedWithTheMouseBreaksTheShipWhereItLandsAndNotFarAway(DivuvoToolSelection tool, float seconds, float near, float far)
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        ToolRentFixture.Rent(host, tool);
        PickFromToolsPage(hud, pointer, tool);
        Assert.True(tool == host.SelectedToolDefinition.Selection, DescribePick(host, hud, tool));
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the world taking the mouse after the pick");

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        var before = new Vector2[count];
        var alive = new bool[count];
        Array.Copy(points, before, count);
        Array.Copy(member, alive, count);
        // The highest deck point near the middle of the hull; the sea mine is aimed at the water beside the bow.
        float minX = before.Where((_, i) => alive[i]).Min(p => p.X), maxX = before.Where((_, i) => alive[i]).Max(p => p.X);
        float middle = 0.5f * (minX + maxX);
        Vector2 deck = before.Where((p, i) => alive[i] && MathF.Abs(p.X - middle) < 1f).OrderByDescending(p => p.Y).First();
        Vector2 target = tool == DivuvoToolSelection.SeaMines ? new Vector2(maxX + 30f, deck.Y) : deck + new Vector2(0f, 0.5f);
        long haptics = Divuvo.Audio.DivuvoUiFeedbackOutput.WorldHapticCount;
        Click(harness, target);
        Assert.True(Divuvo.Audio.DivuvoUiFeedbackOutput.WorldHapticCount > haptics, "the press is felt as a world haptic");

        Vector2 centre = deck;
        if (tool == DivuvoToolSelection.SeaMines)
        {
            Assert.Equal(1, host.SeaMines.Laid);
            harness.RunUntil(() => Array.Exists(host.SeaMines.Mines, m => m.State == DivuvoSeaMines.SeaMineState.Armed), () => "a laid mine armed: " + host.SeaMines.DescribeSeaMines());
            int mine = Array.FindIndex(host.SeaMines.Mines, m => m.State == DivuvoSeaMines.SeaMineState.Armed);
            Assert.True(mine >= 0, host.SeaMines.DescribeSeaMines());
            // The galleon sails onto it: the mine is brought beside its bow.
            Vector2 bow = before.Where((p, i) => alive[i] && p.Y < 1f && p.Y > -1f).OrderByDescending(p => p.X).First();
            host.SeaMines.Mines[mine].X = bow.X + 3f;
            centre = bow;
        }

        // The blast is heard: the mix's output tap a half second after the tool's first blast sound against the half
        // second before it.
        Engine.Audio.AudioMixer mixer = harness.App.Audio.Mixer;
        long blastFrame = -1;
        for (int frame = 0; frame < (int)(seconds * 60); frame++)
        {
            harness.App.RunFrame();
            int blasts = tool switch
            {
                DivuvoToolSelection.PixelTnt => host.PixelTnt.Audio?.Booms ?? 0,
                DivuvoToolSelection.SeaMines => host.SeaMines.Audio?.Blasts ?? 0,
                _ => 0,
            };
            if (blasts > 0 && blastFrame < 0)
            {
                blastFrame = mixer.FramesMixed;
            }
        }

        host.ToolHullPoints(0, out Vector2[] _, out bool[] now);
        int brokenNear = 0, brokenFar = 0;
        for (int i = 0; i < count; i++)
        {
            if (!alive[i] || now[i])
            {
                continue;
            }

            float d = Vector2.Distance(before[i], centre);
            brokenNear += d <= near ? 1 : 0;
            brokenFar += d > far ? 1 : 0;
        }

        string state = tool switch
        {
            DivuvoToolSelection.SeaMines => host.SeaMines.DescribeSeaMines(),
            DivuvoToolSelection.SkyBombs => host.DescribeSkyBombs(),
            _ => "dents_sent:" + host.PixelTnt.DentsSent + " holes:" + host.PixelTnt.HolesMade + " blown:" + string.Join('/', host.PixelTnt.Blown),
        };
        Assert.True(brokenNear > 0, $"{tool} broke no point within {near} m of {centre}: {state}");
        Assert.True(brokenFar == 0, $"{tool} broke {brokenFar} points more than {far} m from {centre}: {state}");
        Assert.True(host.Tools.Faults == 0, "a tool hook faulted");
        if (tool == DivuvoToolSelection.SkyBombs)
        {
            // The drop is heard: the mark's tick under the finger and the whistle of the fall.
            Assert.True(host.SkyBombs.Audio is { Ticks: > 0, Whistles: > 0 }, state);
            return;
        }

        // Each step of the tool has its sound: the TNT's mark, fall, landing, fuse and boom; the mine's laying tick,
        // splash-down, arming, the hull's scrape and the blast.
        string heard = tool == DivuvoToolSelection.PixelTnt
            ? $"tnt clips={host.PixelTnt.Audio?.LoadedClips} plays={host.PixelTnt.Audio?.Plays} booms={host.PixelTnt.Audio?.Booms} pops={host.PixelTnt.Audio?.Pops}"
            : host.SeaMines.DescribeSeaMines();
        if (tool == DivuvoToolSelection.PixelTnt)
        {
            Assert.True(host.PixelTnt.Audio is { LoadedClips: 14, Booms: 1, Plays: >= 5 }, heard);
        }
        else
        {
            Assert.True(host.SeaMines.Audio is { OwnClips: 4, Ticks: 1, Plops: 1, Arms: 1, Scrapes: 1, Blasts: >= 1 }, heard);
        }

        Assert.True(blastFrame >= 0, heard);
        Engine.Audio.AudioLevel quiet = mixer.Tap.Measure(blastFrame - Engine.Audio.EngineAudio.SampleRate / 2, Engine.Audio.EngineAudio.SampleRate / 2);
        Engine.Audio.AudioLevel after = mixer.Tap.Measure(blastFrame, Engine.Audio.EngineAudio.SampleRate / 2);
        Assert.True(after.Dbfs > quiet.Dbfs + 6f, $"{tool} blast {after.Dbfs:0.0} dB over {quiet.Dbfs:0.0} dB before it: {heard}");
    }

    /// <summary>A drag along the galleon with the sky bombs lays a carpet: a bomber comes in from the side the drag
    /// began on and each bomb leaves it behind its mark, 3 m under it, and drifts forward onto its mark, which rides
    /// the hull while the bomb waits.</summary>
    [HostWindowFact]
    public void ACarpetDraggedAlongTheHullFallsFromItsBomberOntoItsMarks()
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        harness.RunUntilShipInStillView();
        ToolRentFixture.Rent(host, DivuvoToolSelection.SkyBombs);
        PickFromToolsPage(hud, pointer, DivuvoToolSelection.SkyBombs);
        Assert.Equal(DivuvoToolSelection.SkyBombs, host.SelectedToolDefinition.Selection);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the world taking the mouse after the pick");

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float minX = hull.Min(p => p.X), maxX = hull.Max(p => p.X), middle = 0.5f * (minX + maxX);
        float deckY = hull.Where(p => MathF.Abs(p.X - middle) < 1f).Max(p => p.Y) + 0.5f;
        Vector2 from = new(middle - 19f, deckY), to = new(middle + 19f, deckY);
        Assert.True(host.WorldToolInput!.TryGetCamera(out CameraView camera));
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        void MoveTo(Vector2 world)
        {
            Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
            float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
            mouse.MoveMouseTopLeft(pixel.X * sx, harness.App.Input.ScreenHeight - pixel.Y * sy);
        }

        // The drag, a frame a step: the frames are the stimulus.
        MoveTo(from);
        harness.App.RunFrames(1);
        mouse.PressMouse();
        harness.App.RunFrames(1);
        for (int step = 1; step <= 6; step++)
        {
            MoveTo(Vector2.Lerp(from, to, step / 6f));
            harness.App.RunFrames(1);
        }

        mouse.ReleaseMouse();
        harness.RunUntil(() => host.SkyBombs.Carpets == 1, () => "a carpet laid: " + host.DescribeSkyBombs());
        Divuvo.Tools.SkyBombs.DivuvoSkyPlane bomber = Array.Find(host.SkyBombs.PlaneSlots, p => p.Live);
        Assert.True(bomber is { Live: true, Speed: > 0f }, "the bomber heads the way of the drag: " + host.DescribeSkyBombs());
        float bomberY = bomber.Y;

        // Each bomb, seen in its first falling step, started under the bomber and short of its mark.
        var seen = new HashSet<int>();
        harness.RunUntil(() =>
        {
            Divuvo.Tools.SkyBombs.DivuvoSkyBomb[] bombs = host.SkyBombs.BombSlots;
            for (int i = 0; i < bombs.Length; i++)
            {
                if (bombs[i] is { State: Divuvo.Tools.SkyBombs.DivuvoSkyBombState.Falling, Plane: >= 0 } b && seen.Add(i))
                {
                    Assert.Equal(bomberY - 3f, b.Start.Y, 3);
                    Assert.True(b.Mark.X - b.Start.X > 1f, $"bomb {i} left the bomber at x {b.Start.X}, its mark at {b.Mark.X}");
                }
            }

            return seen.Count >= 3;
        }, () => "the carpet's three bombs falling from the bomber: " + host.DescribeSkyBombs());
        harness.RunUntil(() => host.DescribeSkyBombs().Contains(",in_sky:0,"), () => "the carpet down: " + host.DescribeSkyBombs());
    }

    /// <summary>The bar's detonate key takes no press with nothing placed; with a trigger bomb laid on the hull by the
    /// mouse it counts the bomb, and its press sets the bomb off there, whatever tool is in hand, and counts nothing
    /// again. The big wave key, which sets off void bombs, stays out of reach with none placed.</summary>
    [HostWindowFact]
    public void TheBarsDetonateKeyCountsTheTriggerBombsLaidAndSetsThemOff()
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        DivuvoHudMainView main = hud.MainView!;
        Divuvo.Hud.Widgets.DivuvoHudButtonView dynamite = main.ButtonOf(DivuvoHudMainControl.Dynamite)!;
        Divuvo.Hud.Widgets.DivuvoHudButtonView bigWave = main.ButtonOf(DivuvoHudMainControl.BigWave)!;
        TextLabel dynamiteCount = main.DynamiteUsageLabel!;
        Assert.False(dynamite.Button!.Interactable, "the detonate key takes a press with nothing placed");
        Assert.Equal("0", dynamiteCount.Text);
        Assert.False(bigWave.Button!.Interactable, "the big wave key takes a press with no void bomb placed");
        PickFromToolsPage(hud, pointer, DivuvoToolSelection.TriggerBomb);
        Assert.Equal(DivuvoToolSelection.TriggerBomb, host.SelectedToolDefinition.Selection);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the world taking the mouse after the pick");

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        var before = new Vector2[count];
        var alive = new bool[count];
        Array.Copy(points, before, count);
        Array.Copy(member, alive, count);
        float minX = before.Where((_, i) => alive[i]).Min(p => p.X), maxX = before.Where((_, i) => alive[i]).Max(p => p.X);
        float middle = 0.5f * (minX + maxX);
        Vector2 deck = before.Where((p, i) => alive[i] && MathF.Abs(p.X - middle) < 1f).OrderByDescending(p => p.Y).First();
        Click(harness, deck + new Vector2(0f, 0.5f));
        harness.RunUntil(() => dynamite.Button.Interactable && dynamiteCount.Text == "1", () => "the detonate key counting the bomb laid: " + dynamiteCount.Text);
        // Another tool in hand: the key still sets off what is placed.
        PickFromToolsPage(hud, pointer, DivuvoToolSelection.Thunderbolt);
        pointer.RunUntilStill(dynamite, "the detonate key");
        pointer.Click(dynamite);
        Assert.Equal(1, host.AttachedBombs.RemoteDetonations);
        // The hull read twice a second of the game's clock.
        double readAt = harness.App.Time.RealtimeSinceStartup;
        harness.RunUntilWithinGameSeconds(12, () =>
        {
            if (harness.App.Time.RealtimeSinceStartup < readAt + 0.5)
            {
                return false;
            }

            readAt = harness.App.Time.RealtimeSinceStartup;
            host.ToolHullPoints(0, out Vector2[] _, out bool[] now);
            return Enumerable.Range(0, count).Any(i => alive[i] && !now[i] && Vector2.Distance(before[i], deck) <= 8f);
        }, () => $"the trigger bomb laid at {deck} breaking the hull near it: {host.ErrorText}");
        harness.RunUntil(() => !dynamite.Button.Interactable && dynamiteCount.Text == "0", () => "the detonate key counting nothing once the bomb went: " + dynamiteCount.Text);
    }

    /// <summary>A TNT cube's break on the deck, scrubbed over by the mouse with the restorer, fills in.</summary>
    [HostWindowFact]
    public void RepairScrubbedOverATntBreakByMouseFillsItIn()
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        ToolRentFixture.Rent(host, DivuvoToolSelection.PixelTnt);
        PickFromToolsPage(hud, pointer, DivuvoToolSelection.PixelTnt);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the world taking the mouse after the pick");
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        var before = new Vector2[count];
        var alive = new bool[count];
        Array.Copy(points, before, count);
        Array.Copy(member, alive, count);
        float minX = before.Where((_, i) => alive[i]).Min(p => p.X), maxX = before.Where((_, i) => alive[i]).Max(p => p.X);
        float middle = 0.5f * (minX + maxX);
        Vector2 deck = before.Where((p, i) => alive[i] && MathF.Abs(p.X - middle) < 1f).OrderByDescending(p => p.Y).First();
        Click(harness, deck + new Vector2(0f, 0.5f));
        // The cube's fuse and blast on the fake clock: the stimulus.
        harness.App.RunFrames(160);
        int Broken()
        {
            host.ToolHullPoints(0, out Vector2[] _, out bool[] now);
            return Enumerable.Range(0, count).Count(i => alive[i] && !now[i] && Vector2.Distance(before[i], deck) <= 9f);
        }

        int broken = Broken();
        Assert.True(broken > 0, "the TNT cube broke nothing");
        // The bar has no repair key; the restorer is picked on the tools page.
        Assert.False(hud.MainView!.ButtonOf(DivuvoHudMainControl.Refill)!.GameObject.ActiveInHierarchy, "a repair key on the bar");
        PickFromToolsPage(hud, pointer, DivuvoToolSelection.Restorer);
        Assert.Equal(DivuvoToolSelection.Restorer, host.SelectedToolDefinition.Selection);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the world taking the mouse after the pick");
        Assert.True(host.WorldToolInput!.TryGetCamera(out CameraView camera));
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        void MoveTo(Vector2 world)
        {
            Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
            float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
            mouse.MoveMouseTopLeft(pixel.X * sx, harness.App.Input.ScreenHeight - pixel.Y * sy);
        }

        MoveTo(deck + new Vector2(-6f, -1f));
        // A frame for the move: the stimulus, as are the scrub's frames below.
        harness.App.RunFrames(1);
        mouse.PressMouse();
        for (int frame = 0; frame < 180; frame++)
        {
            MoveTo(deck + new Vector2(6f * MathF.Sin(frame * 0.1f), -1f - 2f * MathF.Cos(frame * 0.07f)));
            harness.App.RunFrame();
        }

        mouse.ReleaseMouse();
        harness.RunUntil(() => harness.WorldGesturesClosed, "the scrub's gesture closed");
        harness.RunUntilWorldTicks(1);
        int after = Broken();
        Assert.True(after < broken / 2, $"repair scrubbed for 3 s left {after} of {broken} broken points near the break: {host.ErrorText}");
    }

    /// <summary>Opens the tools page with the bar's Tools key and pages on with its arrow until the tool's card shows,
    /// then clicks it.</summary>
    internal static void PickFromToolsPage(DivuvoHudView hud, HudPointer pointer, DivuvoToolSelection tool)
    {
        // Each key is clicked once the screen shows it where it stands and with what it stands for: a press on a
        // page still coming in, or on a card whose tool changed since the last picture, is refused as the player's
        // would be, however long the machine took over the frames between.
        Divuvo.Hud.Widgets.DivuvoHudButtonView toolsKey = hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!;
        pointer.RunUntilStill(toolsKey, "the Tools key");
        pointer.Click(toolsKey);
        Assert.Equal(DivuvoHudModalPage.Tools, hud.ModalPage);
        DivuvoHudToolsView tools = hud.ToolsView!;
        string id = tool.ToString();
        for (int page = 0; page < tools.PageCount; page++)
        {
            foreach (DivuvoHudToolCellView cell in tools.Cells)
            {
                if (cell.GameObject.ActiveInHierarchy && cell.BoundIndex >= 0
                    && tools.Entries.FirstOrDefault(e => e.EntryIndex == cell.BoundIndex)?.StableId == id)
                {
                    pointer.RunUntilStill(cell.CardButton!, "the " + id + " card");
                    pointer.Click(cell.CardButton!);
                    return;
                }
            }

            pointer.RunUntilStill(tools.NextButton!, "the tools page's next arrow");
            pointer.Click(tools.NextButton!);
        }

        throw new Xunit.Sdk.XunitException($"{tool} is on no page of the tools page");
    }

    /// <summary>Why a pick on the tools page may not have taken: what the game shows and allows at the moment.</summary>
    internal static string DescribePick(DivuvoHost host, DivuvoHudView hud, DivuvoToolSelection tool) =>
        $"picked {tool}, selected {host.SelectedToolDefinition.Selection}: state {host.State}, may select {host.CanSelectTool}, page {hud.ModalPage}, "
        + $"HUD holds the pointer {host.IsHudBlockingWorldInput}, tools page selected entry {hud.ToolsView?.SelectedEntryIndex}, "
        + $"rent offer open {host.Features.ToolRent.OfferOpen}, locked {host.Features.ToolRent.Locked(tool)}";

    /// <summary>Presses and releases the left button over a world point, holding it for three frames.</summary>
    internal static void Click(HostHarness harness, Vector2 world)
    {
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        mouse.MoveMouseTopLeft(pixel.X * sx, harness.App.Input.ScreenHeight - pixel.Y * sy);
        // A frame for the move, three of the held press and one for the release: the stimulus of a click.
        harness.App.RunFrames(1);
        mouse.PressMouse();
        harness.App.RunFrames(3);
        mouse.ReleaseMouse();
        // The release's frame.
        harness.App.RunFrames(1);
    }
}
