using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Crew;

/// <summary>The galleon heeled hard with the drag tool in the running game: an area round the bow outlined, then
/// gripped and lifted with the mouse; the deck under the crew goes past the slide and the fall, the crew slides, falls
/// and goes into the sea.</summary>
[Collection("ShipDataStatics")]
public sealed class CrewDollHeelWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    [HostWindowFact]
    public void HeeledHardWithTheDragToolTheGalleonTipsItsCrewOverboard()
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, _, _) = window;
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        harness.RunUntil(() => host.CrewDollWorld is { Count: > 0 }, "the crew on deck");
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        int crew = world.Count;
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float minX = hull.Min(p => p.X), maxX = hull.Max(p => p.X);
        // Low in the bow, a third of the way up its hull; and the same height astern, where the ship is measured.
        float[] bowHeights = [.. hull.Where(p => p.X > maxX - 10f && p.X < maxX - 6f).Select(p => p.Y).Order()];
        var centre = new Vector2(maxX - 8f, bowHeights[bowHeights.Length / 3]);
        int bow = Nearest(points, member, count, centre), stern = Nearest(points, member, count, new Vector2(minX + 8f, centre.Y));

        host.SelectTool(DivuvoToolSelection.DragHeld);
        Assert.True(host.WorldToolInput!.TryGetCamera(out CameraView camera));
        InjectedInputSource mouse = window.Mouse;
        void To(Vector2 at)
        {
            Vector3 pixel = camera.WorldToScreenPoint(new Vector3(at, 0f));
            float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
            mouse.MoveMouseTopLeft(pixel.X * sx, harness.App.Input.ScreenHeight - pixel.Y * sy);
        }

        // The area first: a ten-metre circle drawn out from the bow.
        To(centre);
        // A frame a step of the mouse: the stimulus, here and below.
        harness.App.RunFrames(1);
        mouse.PressMouse();
        harness.App.RunFrames(2);
        for (int i = 1; i <= 10; i++)
        {
            To(centre + new Vector2(i, 0f));
            // A frame a step of the mouse.
            harness.App.RunFrames(1);
        }

        mouse.ReleaseMouse();
        harness.RunUntil(() => host.WorldToolInput!.DragHeldPrepared, "the area outlined");
        Assert.True(host.WorldToolInput!.DragHeldPrepared, "the area was outlined");

        // Then the grip: the bow lifted up and aft, five metres a second, for eight seconds.
        To(centre);
        harness.App.RunFrames(1);
        mouse.PressMouse();
        harness.App.RunFrames(2);
        float mostHeel = 0f, mostUnderfoot = 0f;
        var fell = new HashSet<int>();
        var states = new DivuvoCrewDollState[world.Capacity];
        bool overboard = false;
        for (int f = 0; f < 8 * 60; f++)
        {
            float up = f * 5f / 60f;
            To(centre + new Vector2(-0.5f * up, up));
            harness.App.RunFrame();
            host.ToolHullPoints(0, out points, out _);
            mostHeel = MathF.Max(mostHeel, MathF.Atan2(points[bow].Y - points[stern].Y, points[bow].X - points[stern].X));
            for (int i = 0; i < world.Count; i++)
            {
                ref readonly DivuvoCrewDollWorld.Doll d = ref world.DollAt(i);
                if (d.State == DivuvoCrewDollState.Deck && !d.Dead && !world.Deck.LaneAt(d.Lane).Interior && world.Deck.Evaluate(d.Lane, d.S, out _, out Vector2 tangent, out _))
                {
                    mostUnderfoot = MathF.Max(mostUnderfoot, MathF.Abs(MathF.Atan2(tangent.Y, tangent.X)));
                }

                if (states[i] == DivuvoCrewDollState.Deck && d.State == DivuvoCrewDollState.Air && !d.Hurled)
                {
                    fell.Add(i);
                }

                states[i] = d.State;
                overboard |= d.Overboard && d.State == DivuvoCrewDollState.Water;
            }

            if (f == 4 * 60)
            {
                window.ShotIfKept("heeled by the drag tool");
            }
        }

        string stats = DivuvoCrewDollsFeature.StatsLine(world) + $" heel={mostHeel * 180f / MathF.PI:0}° underfoot={mostUnderfoot * 180f / MathF.PI:0}°";
        Assert.True(mostHeel > DivuvoCrewDollWorld.FallTilt, "the bow was not lifted past the fall: " + stats);
        Assert.True(mostUnderfoot > DivuvoCrewDollWorld.SlideTilt, "nobody stood on a deck steeper than the slide: " + stats);
        Assert.True(fell.Count > 0, "nobody fell off the deck: " + stats);
        Assert.True(overboard, "nobody went over the side into the sea: " + stats);
        Assert.True(world.Living < crew, "the fall and the sea killed nobody: " + stats);
        int byCause = 0;
        foreach (int n in world.DeadBy)
        {
            byCause += n;
        }

        Assert.Equal(world.DeadTotal, byCause);
        CrewDollsGalleonTests.AssertFeetOnDeck(world, 0.1f);
        mouse.ReleaseMouse();
        // Half a second after letting go, which must run: the stimulus.
        harness.App.RunFrames(30);
    }

    private static int Nearest(Vector2[] points, bool[] member, int count, Vector2 to)
    {
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            if (member[i] && (best < 0 || Vector2.DistanceSquared(points[i], to) < Vector2.DistanceSquared(points[best], to)))
            {
                best = i;
            }
        }

        return best;
    }
}
