using System.Numerics;
using Divuvo.Helicopter;
using HeliParticle = Divuvo.Helicopter.DivuvoHelicopterPieces.HeliParticle;

namespace Divuvo.Tests.Helicopter;

/// <summary>How the helicopter's particles show over their life: smoke swells in over its first sixth and thins out,
/// a streak flares and goes and is drawn fourteen times as long as high, spray and debris fade late.</summary>
public sealed class HelicopterDotLookTests
{
    [Theory]
    // kind, share of its life, strength, drawn width per size
    [InlineData((int)HeliParticle.Smoke, 0f, 0f, 1f)]
    [InlineData((int)HeliParticle.Smoke, 1f / 12f, 0.458333f, 1f)]
    [InlineData((int)HeliParticle.Smoke, 0.5f, 0.5f, 1f)]
    [InlineData((int)HeliParticle.Smoke, 1f, 0f, 1f)]
    [InlineData((int)HeliParticle.Streak, 0f, 0f, 14f)]
    [InlineData((int)HeliParticle.Streak, 0.5f, 1f, 14f)]
    [InlineData((int)HeliParticle.Streak, 1.5f, 0f, 14f)]
    [InlineData((int)HeliParticle.Spray, 0.5f, 0.75f, 1f)]
    [InlineData((int)HeliParticle.Debris, 0.9f, 0.19f, 1f)]
    public void AParticleShowsByItsKindOverItsLife(int kind, float t, float strength, float width)
    {
        (float f, Vector2 size) = DivuvoHelicopterPieces.DotLook((HeliParticle)kind, t, 2f);

        Assert.Equal(strength, f, 4);
        Assert.Equal(new Vector2(2f * width, 2f), size);
    }
}
