using Divuvo.Plane.Tools.Booster;
using Divuvo.Plane.Tools.Gold;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>Two plane-tool sounds come twice: a burnt-out booster coughs again 0.22 s after its first cough, and the
/// golden plane's engines labour again 2.1 s after the first time. The second sound waits for its time, plays once,
/// and is called off when the sounds stop.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneToolsEchoSoundTests
{
    public static TheoryData<string, float> Echoes => new()
    {
        { "booster sputter", DivuvoPlaneToolsAudio.SputterAgain },
        { "gold motors", DivuvoPlaneGoldAudio.MotorsAgain },
    };

    [Theory]
    [MemberData(nameof(Echoes))]
    public void TheSecondSoundComesOnceAtItsTimeAndStopCallsItOff(string sound, float again)
    {
        using var harness = new HostHarness();
        using var tools = new DivuvoPlaneToolsAudio();
        using var gold = new DivuvoPlaneGoldAudio();
        (Action first, Action<float> step, Func<int> played, Action stop) = sound == "gold motors"
            ? ((Action)gold.Motors, (Action<float>)gold.Step, (Func<int>)(() => gold.Played), (Action)gold.Stop)
            : (tools.BoosterSputter, tools.Step, () => tools.ShotsPlayed, tools.Stop);

        first();
        int once = played();
        Assert.True(once >= 1, sound + ": the first sound did not play");

        const float frame = 1f / 60f;
        float waited = 0f;
        while (waited + frame < again - 0.02f)
        {
            step(frame);
            waited += frame;
        }

        Assert.Equal(once, played());
        for (int i = 0; i < 6; i++)
        {
            step(frame);
        }

        Assert.Equal(once + 1, played());
        for (int i = 0; i < 300; i++)
        {
            step(frame);
        }

        Assert.Equal(once + 1, played());

        first();
        int stopped = played();
        stop();
        for (int i = 0; i < 300; i++)
        {
            step(frame);
        }

        Assert.Equal(stopped, played());
    }
}
