using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Audio;

/// <summary>The ice is heard: thick ice cracks now and then in the cold band, it breaks off with a crunch at every
/// shed below the freezing line, and the iced-out engine is heard catching and spooling up again.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneIceSoundTests
{
    private const float Dt = 1f / 30f;

    private static string[] Clips(List<string> film) => film.Select(n => Path.GetFileNameWithoutExtension(n.Split(';')[1])).ToArray();

    /// <summary>Flies at a height until <paramref name="until"/> holds, stopping there; false when the time ran out.</summary>
    private static bool Fly(DivuvoPlaneIce ice, PlaneFlightLaw law, float height, float seconds, Func<bool> until)
    {
        for (float t = 0f; t < seconds; t += Dt)
        {
            law.Engines = true;
            ice.FeedLaw(law, height);
            ice.Step(Dt, 1, flying: true, height, storm: 0f, enginesOn: true, engineDead: false, law);
            if (until())
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void TheIceCracksInTheColdBreaksInTheThawAndTheEngineIsHeardRelighting()
    {
        using var harness = new HostHarness();
        using var audio = new DivuvoPlaneAudio();
        Assert.Equal(0, audio.MissingClips);
        var ice = new DivuvoPlaneIce(() => null, () => audio);
        var law = new PlaneFlightLaw();
        DivuvoPlaneAudio.BeginFilm();
        try
        {
            // Up in the band until the stall: the ice cracks every 1.5 to 3 s once it is over 0.05, and no break is heard.
            Assert.True(Fly(ice, law, 230f, 40f, () => ice.Stall), "the ice stalls the engine");
            string[] cold = Clips(DivuvoPlaneAudio.Film!);
            int cracks = cold.Count(c => c == "plane_ice_crack");
            Assert.InRange(cracks, 6, 16);
            Assert.DoesNotContain("plane_ice_break", cold);

            // Down below the line: a break at every shed, then the engine catches and spools up, in that order.
            int before = DivuvoPlaneAudio.Film!.Count;
            Assert.True(Fly(ice, law, 100f, 10f, () => ice.Relights == 1), "the engine relights");
            string[] thaw = Clips(DivuvoPlaneAudio.Film!)[before..];
            int breaks = thaw.Count(c => c == "plane_ice_break");
            Assert.InRange(breaks, 3, 12);
            Assert.DoesNotContain("plane_ice_crack", thaw);
            int relight = Array.IndexOf(thaw, "plane_relight"), start = Array.IndexOf(thaw, "plane_engine_start");
            Assert.True(relight > Array.LastIndexOf(thaw, "plane_ice_break") && start > relight,
                "the breaks, then the relight, then the spool-up: " + string.Join(",", thaw));
            Assert.Equal(1, thaw.Count(c => c == "plane_relight"));

            harness.App.Audio.MixFrames(EngineAudio.SampleRate / 10);
        }
        finally
        {
            DivuvoPlaneAudio.EndFilm();
        }
    }
}
