using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

/// <summary>The fish's own bubbles, droplets and sand: a ring that overwrites its oldest slot, splashes that grow with
/// their strength, and particles that end where the water says.</summary>
public sealed class OwnFishParticleTests
{
    // A world with no fish in a calm sea (surface at 0), composed at clock 10; a Step moves its clock on by one fixed
    // step (the world may run one or two of them for it, and says how many).
    private static (OwnFishWorld World, OwnFishStimuli Sea) EmptySea()
    {
        var world = new OwnFishWorld(FishFixtures.GameTable(), OwnFishWorld.DefaultCapacity);
        OwnFishStimuli sea = FishFixtures.CalmSea();
        world.Reset(7, 0);
        world.Advance(10.0, sea);
        world.ClearParticles();
        return (world, sea);
    }

    private static void Step(OwnFishWorld world, OwnFishStimuli sea, int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            world.Advance(world.Time + OwnFishWorld.StepSeconds * 1.0001, sea);
        }
    }

    [Fact]
    public void TheRingOverwritesItsOldestSlotAndKeepsCounting()
    {
        (OwnFishWorld world, _) = EmptySea();
        ulong before = world.ParticlesEmitted;
        for (int i = 0; i <= OwnFishWorld.MaxParticles; i++)
        {
            world.Spawn(OwnFishParticleKind.Sand, i, -20f, 0f, 0f, 1f, 5f);
        }

        Assert.Equal(OwnFishWorld.MaxParticles, world.LiveParticleCount);
        Assert.Equal(OwnFishWorld.MaxParticles, world.ParticleX[0]);
        Assert.Equal(1f, world.ParticleX[1]);
        Assert.Equal(before + (ulong)OwnFishWorld.MaxParticles + 1UL, world.ParticlesEmitted);
    }

    [Theory]
    [InlineData(0.9f, 11)]
    [InlineData(1f, 12)]
    [InlineData(0.1f, 6)]
    public void ASplashThrowsMoreDropletsTheStrongerItIs(float strength, int droplets)
    {
        (OwnFishWorld world, _) = EmptySea();
        world.EmitSplash(3f, 0f, 1f, strength);
        Assert.Equal(droplets, world.LiveParticleCount);
        for (int p = 0; p < droplets; p++)
        {
            Assert.Equal((byte)OwnFishParticleKind.Droplet, world.ParticleKind[p]);
            Assert.Equal(0.1f, world.ParticleY[p], 5);
        }
    }

    [Fact]
    public void ABubbleJustUnderTheSurfaceBurstsAtOnceAndOneDeeperRises()
    {
        (OwnFishWorld world, OwnFishStimuli sea) = EmptySea();
        world.Spawn(OwnFishParticleKind.Bubble, 0f, -0.05f, 0f, 1f, 0.2f, 3f);
        world.Spawn(OwnFishParticleKind.Bubble, 0f, -10f, 0f, 1f, 0.2f, 3f);
        Step(world, sea);
        Assert.InRange(world.LastFrameSteps, 1, 2);
        Assert.Equal((byte)OwnFishParticleKind.None, world.ParticleKind[0]);
        Assert.Equal((byte)OwnFishParticleKind.Bubble, world.ParticleKind[1]);
        Assert.True(world.ParticleY[1] > -10f);
        Assert.True(world.ParticleSize[1] > 0.2f);
    }

    [Fact]
    public void ADropletThrownUpLivesUntilItFallsBackIntoTheWater()
    {
        (OwnFishWorld world, OwnFishStimuli sea) = EmptySea();
        world.Spawn(OwnFishParticleKind.Droplet, 0f, 0.1f, 0f, 4f, 0.2f, 10f);
        float top = 0.1f;
        int steps = 0;
        while (world.ParticleKind[0] != (byte)OwnFishParticleKind.None)
        {
            Assert.True(steps < 300, "the droplet never came down");
            Step(world, sea);
            steps += world.LastFrameSteps;
            top = MathF.Max(top, world.ParticleY[0]);
        }

        // Up at 4 m/s against 0.327 m/s a step: it rises for about a dozen steps and falls back past the surface,
        // well before its 10 s life is out.
        Assert.InRange(top, 0.5f, 1.2f);
        Assert.InRange(steps, 20, 40);
        Assert.True(world.ParticleY[0] < 0f);
    }
}
