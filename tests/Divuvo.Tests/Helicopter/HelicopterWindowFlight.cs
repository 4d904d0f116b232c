using System.Numerics;
using Divuvo.Docks;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Tests.Helicopter;

/// <summary>The helicopter as the window tests play it in the running game: rented, taken up from the dock by the
/// mouse (or by the keys' road), flown by the arrow keys on the game's own clocks, and the ship read back from what
/// the library last drew.</summary>
internal static class HelicopterWindowFlight
{
    /// <summary>The rent's clock in these tests: one fixed moment, so an hour's rent never runs out in a run.</summary>
    public const long RentNow = 1_800_000_000;

    /// <summary>Rents <paramref name="kind"/> for an hour, picks it from the dock as a player does and runs until it
    /// flies.</summary>
    public static DivuvoHelicopter TakeOff(HudWindow window, string kind)
    {
        DivuvoHelicopter heli = Rent(window, kind);
        PickFromDock(window.Harness, heli, window.Pointer, kind);
        return Flying(window, heli);
    }

    /// <summary>Rents <paramref name="kind"/> for an hour, sets it and selects the helicopter tool, and runs until it
    /// flies: for the tests whose subject is not the dock.</summary>
    public static DivuvoHelicopter TakeOff(HudWindow window, DivuvoHelicopterKind kind)
    {
        DivuvoHelicopter heli = Rent(window, kind.Id);
        heli.SetKind(kind);
        window.Host.SelectTool(DivuvoToolSelection.Helicopter);
        return Flying(window, heli);
    }

    private static DivuvoHelicopter Rent(HudWindow window, string kind)
    {
        window.Host.RentClockOverride = () => RentNow;
        DivuvoHelicopter heli = window.Host.Helicopter;
        window.Harness.RunUntil(() => heli.Dock.Controls is not null, "the helicopter's buttons on the HUD");
        heli.Rent.StartOf(kind, 3600);
        return heli;
    }

    private static DivuvoHelicopter Flying(HudWindow window, DivuvoHelicopter heli)
    {
        Assert.Equal(DivuvoToolSelection.Helicopter, window.Host.WorldToolInput!.SelectedTool);
        Assert.True(RunUntil(window.Harness, () => heli.State == DivuvoHelicopterState.Flying, 8f) > 0,
            $"state {heli.State}, world clock {WorldSeconds(window.Host):0.00} s");
        return heli;
    }

    /// <summary>The mean of the ship's drawn points: where the ship as a whole has gone.</summary>
    public static Vector2 Mean(IDivuvoHostSession session)
    {
        Divuvo.Native.NativeApi.ShipRenderVertex[] vertices = session.RenderVertices;
        int count = Math.Min(session.RenderVertexCount, vertices.Length);
        double x = 0, y = 0;
        for (int i = 0; i < count; i++)
        {
            x += vertices[i].X;
            y += vertices[i].Y;
        }

        return count == 0 ? Vector2.Zero : new Vector2((float)(x / count), (float)(y / count));
    }

    /// <summary>Opens the dock from the call button, pages to the kind's card and picks it, as a player does.</summary>
    public static void PickFromDock(HostHarness harness, DivuvoHelicopter heli, HudPointer pointer, string kind)
    {
        pointer.Click(heli.Dock.CallButton!.Key.Button!);
        harness.RunUntil(() => heli.Dock.Select is { IsOpen: true, Shown: >= 0.999f }, "the dock open and slid in");
        DivuvoHelicopterSelectView.Card card = heli.Dock.Select!.Cards.Single(c => c.Kind.Id == kind);
        float screen = 2f * HudPointer.Centre(heli.Dock.Select.Sheet!.Viewport).X;
        for (int turn = 0; turn < 8 && HudPointer.Centre(card.Button).X > 0.85f * screen; turn++)
        {
            // Dragging the row brings the card into view, as a player would page to it.
            Divuvo.Tests.Docks.DockRowDrag.PageOn(harness, pointer, heli.Dock.Select.Sheet!);
        }

        pointer.Click(card.Button);
        harness.RunUntil(() => heli.Kind.Id == kind, () => "the " + kind + " picked, not the " + heli.Kind.Id);
    }


    /// <summary>The world's clock in seconds, which the helicopter flies by: the host's ticks, or on the owned
    /// runtime's road the runtime's, which keep real time however fast or slow the test's frames run.</summary>
    public static double WorldSeconds(DivuvoHost host) => ((IDivuvoHelicopterHost)host).SimulationSeconds;

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> have passed on both of
    /// the game's clocks; returns the frames run, or -1 when it did not hold in time. The helicopter flies by the
    /// world's clock, while its spawn, the dock and the HUD run on the frame clock; in the running game the two go
    /// together, but in a test the frame clock is the harness's, a sixtieth of a second a frame, and the owned
    /// runtime's world keeps real time: on a loaded machine it runs several times faster than the frames, on an idle
    /// one slower. As the helicopter's own clock does, a frame counts for at most a tenth of a second of the world,
    /// however far the world's clock jumped. <paramref name="before"/> runs ahead of each frame (a player's hand on
    /// the keys).</summary>
    public static int RunUntil(HostHarness harness, Func<bool> done, float seconds, Action? before = null)
    {
        double last = WorldSeconds(harness.Host), world = 0, frameFrom = harness.Clock.NowSeconds;
        // Only a guard against a world that stopped.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 1; wall.Elapsed.TotalSeconds < 60 + (30 * seconds); i++)
        {
            before?.Invoke();
            harness.App.RunFrame();
            if (done())
            {
                return i;
            }

            double now = WorldSeconds(harness.Host);
            world += Math.Clamp(now - last, 0, 0.1);
            last = now;
            if (world >= seconds && harness.Clock.NowSeconds - frameFrom >= seconds - 1e-6)
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>The highest point of the ship, the points in a triangle and where each point is.</summary>
    public static (Vector2 Mast, HashSet<int> Joined, Vector2[] Where) Masthead(IDivuvoHostSession session)
    {
        Divuvo.Native.NativeApi.ShipRenderVertex[] vertices = session.RenderVertices;
        int count = Math.Min(session.RenderVertexCount, vertices.Length);
        var where = new Vector2[count];
        Vector2 top = new(0f, float.NegativeInfinity);
        HashSet<int> joined = Joined(session);
        for (int i = 0; i < count; i++)
        {
            where[i] = new Vector2(vertices[i].X, vertices[i].Y);
            if (joined.Contains(i) && where[i].Y > top.Y)
            {
                top = where[i];
            }
        }

        return (top, joined, where);
    }

    public static HashSet<int> Joined(IDivuvoHostSession session)
    {
        var joined = new HashSet<int>();
        uint[] indices = session.TriangleIndices;
        int count = session.RenderVertexCount;
        for (long i = 0; i + 2 < Math.Min(session.TriangleIndexCount, indices.Length); i += 3)
        {
            if (indices[i] < count && indices[i + 1] < count && indices[i + 2] < count)
            {
                joined.Add((int)indices[i]);
                joined.Add((int)indices[i + 1]);
                joined.Add((int)indices[i + 2]);
            }
        }

        return joined;
    }

    /// <summary>Flies towards a point by the arrow keys as a player would, for <paramref name="seconds"/> of the
    /// world's clock: a key held while the point lies more than a step off on its side. Tight, it settles there;
    /// loose, it flies through it at speed. Nose first, it never holds the key away from its nose (held, that turns
    /// it about): it lets go early and drifts to a stop.</summary>
    public static void Fly(HostHarness harness, DivuvoHelicopter heli, Keys keys, Vector2 target, float seconds, Func<bool>? stopWhen = null, bool tight = true,
        bool noseFirst = false)
    {
        bool passed = false;
        RunUntil(harness, () => passed || stopWhen?.Invoke() == true, seconds, before: () =>
        {
            Vector2 d = target - heli.Flight.Position;
            Vector2 v = heli.Flight.Velocity;
            // Tight: ease off early enough to stop near the point.
            float leadX = tight ? (noseFirst ? 1f : 0.35f) * v.X : 0f, leadY = tight ? 0.35f * v.Y : 0f;
            int face = heli.Flight.Face;
            keys.Set(KeyboardKey.Right, d.X - leadX > 1f && (!noseFirst || face > 0));
            keys.Set(KeyboardKey.Left, d.X - leadX < -1f && (!noseFirst || face < 0));
            keys.Set(KeyboardKey.Up, d.Y - leadY > 0.5f);
            keys.Set(KeyboardKey.Down, d.Y - leadY < -0.5f);
            passed = !tight && d.X < 0f;
        });
    }

    /// <summary>Holds the key towards <paramref name="face"/> until the helicopter has turned about to face that way
    /// (the flight's own turn-over, a reverse of the stick held a moment), then lets go.</summary>
    public static void TurnAbout(HostHarness harness, DivuvoHelicopter heli, Keys keys, int face)
    {
        KeyboardKey key = face > 0 ? KeyboardKey.Right : KeyboardKey.Left;
        keys.ReleaseAll();
        RunUntil(harness, () => heli.Flight.Face == face && heli.Flight.FlipProgress >= 1f, 2f,
            before: () => keys.Set(key, heli.Flight.Face != face));
        keys.ReleaseAll();
        Assert.True(heli.Flight.Face == face, $"the helicopter did not turn about to face {face}, at {heli.Flight.Position}");
    }

    /// <summary>The keys held down, pressed and released only on a change.</summary>
    public sealed class Keys(InjectedInputSource source)
    {
        private readonly HashSet<KeyboardKey> _down = [];

        public void Set(KeyboardKey key, bool down)
        {
            if (down && _down.Add(key))
            {
                source.Press(key);
            }
            else if (!down && _down.Remove(key))
            {
                source.Release(key);
            }
        }

        public void ReleaseAll()
        {
            foreach (KeyboardKey key in _down.ToArray())
            {
                Set(key, false);
            }
        }
    }
}
