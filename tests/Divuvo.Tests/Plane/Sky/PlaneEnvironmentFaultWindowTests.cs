using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The plane's environment when things go wrong, in the running game: with the plane's effects shader and its
/// sound bank missing from the resources the flight goes on under the world's own sky, without a trail, in silence,
/// each fault told once; and a storm the world refuses (a rogue wave is already running) leaves the pad, the sky and
/// the storm key as they were, and says so.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneEnvironmentFaultWindowTests
{
    private static readonly string[] Missing = ["Shaders/Pelwick/PelwickPlaneEffects", "Audio/Own/Plane/"];

    /// <summary>The game's resources less <see cref="Missing"/>, as links to the real files.</summary>
    private static string ResourcesWithout(string root)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "Resources"), target = Path.Combine(root, "resources");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            if (Missing.Any(m => relative.StartsWith(m, StringComparison.Ordinal)))
            {
                continue;
            }

            string to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.CreateSymbolicLink(to, file);
        }

        return target;
    }

    private static int Count(LogCapture capture, string start) => capture.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    [HostWindowFact]
    public void Without_its_shader_and_sounds_the_plane_flies_on_and_a_refused_storm_changes_nothing()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-plane-faults", Guid.NewGuid().ToString("N"));
        try
        {
            using var capture = Log.Capture();
            using var window = new HudWindow(resources: ResourcesWithout(root));
            (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
            DivuvoPlaneMode plane = host.PlaneMode;
            DivuvoPlanePad pad = host.PlanePad;
            // The key answers once the game shows it: a tap under the loading screen is refused.
            harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
            pointer.Click(plane.EntryKey!.Button!);
            harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            harness.RunUntil(() => plane.Flying, "the airliner flies");
            float before = plane.Law.Cy;
            // Four seconds of flight on the game's clock first: the stimulus.
            harness.App.RunFrames(240);

            // The flight goes on: still in the air at its height, no error state.
            Assert.True(plane.Flying && !plane.Impacted, "the plane still flies");
            Assert.Equal(string.Empty, host.ErrorText);
            Assert.True(plane.Law.Cy > 10f, $"the plane holds its height: {before:0.0} -> {plane.Law.Cy:0.0} m");
            Assert.Equal(0, host.PlaneSound.Audio!.OwnClips);
            // One warning per cause, no errors: the missing sounds as one line, the missing shader as one line for
            // the trail and every sky layer that wanted it.
            Assert.Equal(0, Count(capture, "DIVUVO_AUDIO_CLIP missing path=Audio/Own/Plane/"));
            Assert.Equal(1, Count(capture, "DIVUVO_MVP_PLANE_AUDIO_MISSING clips="));
            Assert.Equal(0, Count(capture, "DIVUVO_MVP_PLANE_AUDIO_UNAVAILABLE"));
            Assert.Equal(1, Count(capture, "DIVUVO_MVP_PLANE_EFFECTS_SHADER_MISSING path=" + DivuvoPlaneQuadView.ShaderPath));
            string[] told = [.. capture.Lines.Where(l => l.Level >= LogLevel.Warning && l.Text.Contains("PLANE", StringComparison.Ordinal)).Select(l => l.Text)];
            Assert.True(told.Length == 2, "the plane's warnings: " + string.Join(" | ", told));
            Assert.DoesNotContain(capture.Lines, l => l.Level >= LogLevel.Error);
            window.ShotIfKept("plane without its effects shader");

            // A storm asked while a rogue wave runs is refused: nothing of the storm shows, the key stays STORM.
            Assert.True(host.TriggerRogueWave(), "the rogue wave runs");
            // Three frames of the rogue wave running before the storm is asked: the stimulus.
            harness.App.RunFrames(3);
            int unavailable = Count(capture, "DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED event=Storm accepted=False");
            pointer.Click(pad.StormKey!.Button!);
            harness.RunUntilWithinGameSeconds(5, () => Count(capture, "DIVUVO_MVP_PLANE_STORM refused") == 1, "the refusal is told");
            Assert.Equal(unavailable + 1, Count(capture, "DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED event=Storm accepted=False"));
            // Half a second in which a storm let through would show: the stimulus.
            harness.App.RunFrames(30);
            Assert.False(pad.StormOn);
            Assert.False(pad.StormPending);
            Assert.Equal(DivuvoPlanePad.StormText, pad.StormKey.TextKey);
            Assert.Same(DivuvoPlaneKeyIcons.Storm, pad.StormKey.Icon);
            Assert.Equal(0f, pad.Weather.Dark);
            Assert.False(pad.Weather.ShadeShown);
            Assert.Equal(0f, host.Features.PlaneSkyBackdrop.StormBlend);
            Assert.Equal(0, pad.SkyBolts);
            Assert.True(plane.Flying, "the plane flies on");
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
