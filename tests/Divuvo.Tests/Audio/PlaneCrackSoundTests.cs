using System.Globalization;
using Divuvo.Audio;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Audio;

/// <summary>A crack is heard as it grows: its steps pop louder the more it has grown, every third with an icy crack
/// of the skin, the hull groans low, the skin strains before it gives, and a seam tearing open is a hero sound the rest
/// of the mix ducks under. Each is a little different in pitch from the last, within its own band.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneCrackSoundTests
{
    private static (string Clip, float Volume, float Pitch)[] Notes(IEnumerable<string> film) => film.Select(n => n.Split(';'))
        .Select(p => (Path.GetFileNameWithoutExtension(p[1]), float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture)))
        .ToArray();

    [Fact]
    public void StepsGroanStrainAndTearAreHeardAtTheirLevelsAndPitches()
    {
        using var harness = new HostHarness();
        using var audio = new DivuvoPlaneAudio();
        Assert.Equal(0, audio.MissingClips);
        DivuvoPlaneAudio.BeginFilm();
        try
        {
            for (int i = 0; i < 6; i++)
            {
                audio.CrackStep(1f);
            }

            var steps = Notes(DivuvoPlaneAudio.Film!);
            Assert.Equal(6, steps.Count(n => n.Clip == "plane_crack_step"));
            Assert.All(steps.Where(n => n.Clip == "plane_crack_step"), n => Assert.Equal((0.67f, true), (n.Volume, n.Pitch is >= 0.72f and <= 0.82f)));
            // The third and the sixth step also crack like ice, right after the step.
            Assert.Equal([3, 7], steps.Select((n, i) => (n, i)).Where(x => x.n.Clip == "plane_ice_crack").Select(x => x.i).ToArray());
            Assert.All(steps.Where(n => n.Clip == "plane_ice_crack"), n => Assert.Equal((0.48f, true), (n.Volume, n.Pitch is >= 0.6f and <= 0.7f)));
            Assert.NotEqual(steps[0].Pitch, steps[1].Pitch);

            int before = DivuvoPlaneAudio.Film!.Count;
            long heroes = DivuvoAudioMix.HeroNotices;
            audio.CrackGroan(0.5f);
            audio.CrackStrain();
            Assert.Equal(heroes, DivuvoAudioMix.HeroNotices);
            audio.CrackTear();
            Assert.Equal(heroes + 1, DivuvoAudioMix.HeroNotices);
            var rest = Notes(DivuvoPlaneAudio.Film!.Skip(before));
            Assert.Equal(["plane_crack_groan", "plane_crack_strain", "plane_crack_tear"], rest.Select(n => n.Clip).ToArray());
            Assert.Equal((0.43f, true), (rest[0].Volume, rest[0].Pitch is >= 0.62f and <= 0.74f));
            Assert.Equal((0.5f, true), (rest[1].Volume, rest[1].Pitch is >= 0.85f and <= 0.95f));
            Assert.Equal((0.9f, true), (rest[2].Volume, rest[2].Pitch is >= 0.92f and <= 1f));
        }
        finally
        {
            DivuvoPlaneAudio.EndFilm();
        }
    }
}
