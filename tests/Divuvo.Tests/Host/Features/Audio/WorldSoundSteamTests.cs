using Divuvo.Host;

namespace Divuvo.Tests.Host.Features.Audio;

/// <summary>The volcano's steam over the water as the world sound hears it: loud with the puffs drawn, never softer than
/// a few puffs for 2 s after the last one, then silent.</summary>
public sealed class WorldSoundSteamTests
{
    // (puffs drawn, unscaled time, expected steam) in order, on one host.
    [Theory]
    [InlineData(new[] { 0, 0 }, new[] { 1.0, 50.0 }, new[] { 0f, 0f })] // nothing seen yet: silent
    [InlineData(new[] { 16, 0, 0 }, new[] { 1.0, 2.5, 3.01 }, new[] { 1f, 0.5f, 0f })] // full, then the floor of 4 puffs, then gone
    [InlineData(new[] { 1, 9, 40 }, new[] { 1.0, 1.1, 1.2 }, new[] { 0.5f, 0.75f, 1f })] // a few puffs sound as 4; many cap at 1
    [InlineData(new[] { 4, 0, 4, 0 }, new[] { 1.0, 2.9, 3.0, 4.9 }, new[] { 0.5f, 0.5f, 0.5f, 0.5f })] // a new puff restarts the 2 s
    public void SteamFollowsThePuffsAndFadesTwoSecondsAfterTheLast(int[] puffs, double[] times, float[] steam)
    {
        using var harness = new HostHarness();
        for (int i = 0; i < puffs.Length; i++)
        {
            Assert.Equal(steam[i], harness.Host.WorldSoundSteam(puffs[i], times[i]), 4);
        }
    }
}
