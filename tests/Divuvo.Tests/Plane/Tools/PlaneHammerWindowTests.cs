using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Tools.Hammer;
using Divuvo.Tests.Host;
using Divuvo.Tests.Host.Features.Tools;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The hammer on the flying airliner in the running game, with the mouse only: entered by its key, the
/// hammer picked on the tools page, clicks on the plane as it is drawn. Each click dents the skin under it: on the
/// tail it starts no crack, on a seam strip of a plane without seam material it stays where it fell, on the cabin's
/// skin it starts a crack that runs toward a seam.</summary>
[Collection("ShipDataStatics")]
public sealed partial class PlaneHammerWindowTests
{
    [GeneratedRegex(@" vertex=(\d+) ")]
    private static partial Regex DentVertex();

    [GeneratedRegex(@" seam_shift=(\d+\.\d\d)")]
    private static partial Regex DentShift();

    /// <summary>A click on a point of the plane as the frame on screen draws it, aimed through the camera that drew
    /// that frame, as the game reads a press: the pointer moves there and presses in the same frame, and lets go the
    /// next, so the plane does not fly on from under it. Answers the line of the blow, once the world took its dent.</summary>
    private static string Click(HostHarness harness, DivuvoHost host, int vertex)
    {
        DivuvoPlaneHammer hammer = host.Features.PlaneHammer;
        int touches = hammer.Touches, dents = hammer.Dents;
        Vector2 world = host.PlaneDamage.Drawn(host.FrameSnapshot!.ShipPoints(0), vertex);
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        if (host.LastRenderedFrameContext is { IsCaptured: true, CompletedRender: true } shown)
        {
            camera = shown.ProjectionCamera;
        }

        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        mouse.MoveMouseTopLeft(pixel.X * sx, harness.App.Input.ScreenHeight - (pixel.Y * sy));
        mouse.PressMouse();
        harness.App.RunFrame();
        mouse.ReleaseMouse();
        harness.App.RunFrame();
        Assert.True(hammer.Touches == touches + 1, $"the hammer took the click on point {vertex} at {world.X:0.0},{world.Y:0.0}: {hammer.Last}");
        harness.RunUntil(() => hammer.Dents == dents + 1, () => $"the world took the dent of point {vertex}: {hammer.Last}, {hammer.Queued} waiting");
        return hammer.Last;
    }

    private static int VertexOf(string dent) => int.Parse(DentVertex().Match(dent).Groups[1].Value, CultureInfo.InvariantCulture);

    private static float ShiftOf(string dent) => float.Parse(DentShift().Match(dent).Groups[1].Value, CultureInfo.InvariantCulture);

    [HostWindowFact]
    public void TheHammerDentsTheFlyingAirlinerWhereClickedAndADentInTheCabinsSkinStartsACrack()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, Divuvo.Hud.DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneDamage damage = host.PlaneDamage;
        DivuvoPlaneHammer hammer = host.Features.PlaneHammer;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the airliner loaded");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // Half a second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(30);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Smash);
        Assert.Equal(DivuvoToolSelection.Smash, host.SelectedToolDefinition.Selection);
        harness.RunUntil(() => hud.ModalPage == Divuvo.Hud.DivuvoHudModalPage.None, "the tools page closed over the plane");
        ReadOnlySpan<ShipRenderVertex> points = host.FrameSnapshot!.ShipPoints(0);
        Assert.True(damage.Grid.BuildCrackGrid(points, DivuvoPlaneCabin.GridColumns, DivuvoPlaneCabin.GridRows));
        uint triangles = host.FrameSnapshot!.TriangleIndexCount;
        long smashes = host.WorldPresentation?.Outcome?.EffectsAudio?.SmashCount ?? 0;

        // On the tail, behind the rear bulkhead: a dent, and no crack, which runs only in the pressurised cabin's skin.
        int tail = damage.Grid.CellPoint(9, 12);
        Assert.True(tail >= 0 && plane.Pieces.InMain(tail), "the tail's point in cell 9,12");
        string dent = Click(harness, host, tail);
        int dented = VertexOf(dent);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_CRACK none point=" + dented.ToString(CultureInfo.InvariantCulture) + " cell=", StringComparison.Ordinal)
            && l.Text.EndsWith(" (not the pressurised hull's skin)", StringComparison.Ordinal));
        Assert.Equal(0, damage.Crack.CracksBorn);
        harness.RunUntil(() => host.FrameSnapshot!.TriangleIndexCount < triangles, "the dent takes skin away");

        // On the seam strip behind the wing: the airliner is built without seam material (bulkhead or filler), so
        // nothing there keeps the dent off and it lands on the point clicked, unmoved.
        int strip = damage.Grid.CellPoint(20, 12);
        Assert.True(strip >= 0 && plane.Pieces.InMain(strip), "the seam strip's point in cell 20,12");
        points = host.FrameSnapshot!.ShipPoints(0);
        hammer.SeamPointsOf(points, points.Length);
        Assert.Empty(hammer.SeamPoints);
        dent = Click(harness, host, strip);
        Assert.Equal(strip, VertexOf(dent));
        Assert.Equal(0f, ShiftOf(dent));
        Assert.Equal(0, hammer.SeamShifts);
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_HAMMER seam ", StringComparison.Ordinal));

        // On the cabin's skin, by the wing root: the dent starts a crack there, which runs toward its seam.
        int born = damage.Crack.CracksBorn;
        int cabin = damage.Grid.CellPoint(28, 12);
        Assert.True(cabin >= 0 && plane.Pieces.InMain(cabin), "the cabin's point in cell 28,12");
        dent = Click(harness, host, cabin);
        Assert.Equal(cabin, VertexOf(dent));
        Assert.Equal(born + 1, damage.Crack.CracksBorn);
        Assert.StartsWith("born point=" + cabin.ToString(CultureInfo.InvariantCulture) + " cell=28,12 ", damage.Crack.CrackLast, StringComparison.Ordinal);
        // Each dent played the smash's blow (one blow in its spacing at most) and threw sparks.
        Assert.True((host.WorldPresentation?.Outcome?.EffectsAudio?.SmashCount ?? 0) > smashes, "the smash's blow was heard");
        Assert.Equal((3, 3, 0, 0), (hammer.Touches, hammer.Dents, hammer.Misses, hammer.Dropped));
        window.ShotIfKept("plane hammer dent");
        int steps = damage.Crack.CrackSteps;
        harness.RunUntil(() => damage.Crack.CrackSteps > steps, () => "the crack runs: " + damage.Crack.CrackReport);
        Assert.True(plane.Flying, "the dented airliner flies on");
        window.ShotIfKept("plane hammer crack");
    }
}
