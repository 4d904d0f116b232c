using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Helicopter.Ufo;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;
using static Divuvo.Tests.Helicopter.HelicopterWindowFlight;

namespace Divuvo.Tests.Helicopter.Ufo;

/// <summary>The saucer flown down into the sea in the running game: it breaks into two halves that stay afloat, and
/// its pilot comes down, swims to a half and waves from it within 40 s.</summary>
[Collection("ShipDataStatics")]
public sealed class UfoCrashWindowTests
{
    [HostWindowFact]
    public void FlownIntoTheSeaTheSaucerBreaksIntoFloatingHalvesAndItsPilotWavesFromOne()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = TakeOff(window, DivuvoHelicopterKind.Ufo);
        // Half a second of flight before it is flown down: the stimulus.
        harness.App.RunFrames(30);

        // Held down into the water until it crashes.
        window.Mouse.Press(KeyboardKey.Down);
        int toCrash = RunUntil(harness, () => heli.State == DivuvoHelicopterState.Lost, 20f);
        window.Mouse.Release(KeyboardKey.Down);
        Assert.True(toCrash > 0, "the saucer flew down into the sea without crashing, at " + heli.Flight.Position);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_HELI ufo breaks pieces=8", StringComparison.Ordinal));

        // Every second: each half afloat or not, and the pilot's pose.
        var sea = (IDivuvoHelicopterHost)host;
        DivuvoUfoPilot pilot = heli.SaucerCrash.UfoPilot;
        float wavedAt = float.NaN;
        bool backInTheWater = false;
        var trace = new List<string>();
        int frame = 0;
        RunUntil(harness, () =>
        {
            if (frame++ % 30 == 0)
            {
                foreach (DivuvoHelicopterWreck? w in heli.Hazards.Wrecks)
                {
                    if (w is { Piece: 0 or 1 } && sea.SeaY(w.Position.X, out float y))
                    {
                        trace.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.0} s: half {1} at {2:0.0} {3:0.0} m under, air {4:0.00}", pilot.Age, w.Piece, w.Position.X, y - w.Position.Y, w.Air));
                    }
                }

                trace.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.0} s: pilot {1} at {2:0.0},{3:0.0}", pilot.Age, pilot.State, pilot.At.X, pilot.At.Y));
            }

            if (pilot.State == DivuvoUfoPilot.Pose.Wave && float.IsNaN(wavedAt))
            {
                wavedAt = pilot.Age;
                window.ShotIfKept("ufo pilot waves");
            }

            backInTheWater |= !float.IsNaN(wavedAt) && pilot.State == DivuvoUfoPilot.Pose.Swim;
            return !pilot.Out;
        }, 90f);

        string told = string.Join("\n", trace.TakeLast(24));
        Assert.True(wavedAt <= DivuvoUfoPilot.Life, "the pilot never waved from a half\n" + told);
        Assert.False(backInTheWater, "the half sank under the waving pilot\n" + told);
        Assert.False(pilot.Out, "the pilot is still out after " + pilot.Age + " s");
        Assert.True(heli.Hazards.WreckCount > 0, "no half outlived its pilot\n" + told);
    }
}
