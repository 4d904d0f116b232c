using System.Numerics;
using Divuvo.World;
using Divuvo.World.Kraken;

namespace Divuvo.Tests.World.Kraken;

/// <summary>How the drawn kraken reads its look: an arm's tip keeps to the strike and release times it is given (the
/// stir's slow strike is not drawn at the fight's pace), the mantle's way follows the pose and sways against the
/// body's motion, and a sleeper is drawn small enough to lie in its grotto.</summary>
public sealed class KrakenLookTests
{
    private static readonly Vector2 Breach = new(10f, -2f), Apex = new(5f, 20f), Grip = new(0f, 4f);

    public static TheoryData<DivuvoKrakenArmPhase, float, float, float, bool> TipTimes => new()
    {
        // The fight's strike (1.1 s): the tip is up 0.6 s into its rise and down on its hold 0.4 s into the slam.
        { DivuvoKrakenArmPhase.Rising, 1.1f, 1.2f, 0.6f, true },
        { DivuvoKrakenArmPhase.Slam, 1.1f, 1.2f, 0.4f, true },
        // The stir's slow strike (2.4 s): at the same moments its tip is still on its way.
        { DivuvoKrakenArmPhase.Rising, 2.4f, 1.6f, 0.6f, false },
        { DivuvoKrakenArmPhase.Slam, 2.4f, 1.6f, 0.4f, false },
        { DivuvoKrakenArmPhase.Rising, 2.4f, 1.6f, 1.1f, true },
        // A release of 1.2 s is over at 1.3 s; the stir's 1.6 s release is not.
        { DivuvoKrakenArmPhase.Release, 1.1f, 1.2f, 1.3f, true },
        { DivuvoKrakenArmPhase.Release, 2.4f, 1.6f, 1.3f, false },
    };

    [Theory]
    [MemberData(nameof(TipTimes))]
    public void AnArmsTipKeepsToTheStrikeAndReleaseTimesOfItsLook(DivuvoKrakenArmPhase phase, float strike, float release, float t, bool there)
    {
        var look = new DivuvoKrakenView.Look { Time = 50f + t, StrikeSeconds = strike, ReleaseSeconds = release };
        var arm = new DivuvoKrakenPresentation.Arm { Phase = phase, PhaseStartTime = 50f };
        Vector2 end = phase switch
        {
            DivuvoKrakenArmPhase.Rising => Apex,
            DivuvoKrakenArmPhase.Slam => Grip,
            _ => Breach - new Vector2(0f, 14f),
        };
        Vector2 tip = DivuvoKrakenView.ArmTip(look, arm, Breach, Apex, Grip);
        Assert.Equal(there, Vector2.Distance(tip, end) < 0.01f);
    }

    public static TheoryData<DivuvoKrakenPose, bool, float, float, int, int> Mantles => new()
    {
        // Attacking it hangs straight below the eye, whatever lean is left over.
        { DivuvoKrakenPose.Attack, true, 1.35f, 0f, 0, -1 },
        // Swimming it trails behind as the lean says: facing right, to the left.
        { DivuvoKrakenPose.Swim, true, 1.35f, 0f, -1, -1 },
        { DivuvoKrakenPose.Swim, false, 1.35f, 0f, 1, -1 },
        // Drawn along to the right in a fight, the hanging mantle sways back to the left.
        { DivuvoKrakenPose.Attack, true, float.NaN, 12f, -1, -1 },
        { DivuvoKrakenPose.Attack, false, float.NaN, -12f, 1, -1 },
        // Asleep it lies back along the floor away from the mouth it faces, and no motion sways it.
        { DivuvoKrakenPose.Rest, false, float.NaN, 30f, 1, -1 },
        { DivuvoKrakenPose.Rest, true, float.NaN, -30f, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Mantles))]
    public void TheMantlesWayFollowsThePoseAndSwaysAgainstTheMotion(DivuvoKrakenPose pose, bool facingRight, float lean, float speedX, int sideways, int vertical)
    {
        var look = new DivuvoKrakenView.Look { Pose = pose, FacingRight = facingRight, Lean = lean, Velocity = new Vector2(speedX, 0f) };
        Vector2 down = DivuvoKrakenView.MantleDown(look);
        Assert.Equal(sideways, MathF.Abs(down.X) < 1e-4f ? 0 : Math.Sign(down.X));
        Assert.Equal(vertical, Math.Sign(down.Y));
        if (pose == DivuvoKrakenPose.Rest)
        {
            // Lying back, it runs more along the floor than down.
            Assert.True(MathF.Abs(down.X) > MathF.Abs(down.Y), $"the sleeper's mantle runs {down}");
        }
    }

    [Theory]
    // The 60 m body in an 85 × 38 m grotto: its height holds it to 26.6 m.
    [InlineData(DivuvoKrakenPose.Rest, 85f, 38f, 26.6f)]
    // A short grotto holds it by its length.
    [InlineData(DivuvoKrakenPose.Rest, 40f, 60f, 22.4f)]
    // No grotto (or a grotto in the world but the body out swimming or fighting): its own length.
    [InlineData(DivuvoKrakenPose.Rest, 0f, 0f, 60f)]
    [InlineData(DivuvoKrakenPose.Swim, 85f, 38f, 60f)]
    [InlineData(DivuvoKrakenPose.Attack, 85f, 38f, 60f)]
    public void ASleeperIsDrawnSmallEnoughToLieInItsGrotto(DivuvoKrakenPose pose, float roomLength, float roomHeight, float drawn)
    {
        var look = new DivuvoKrakenView.Look { Pose = pose, BodyLength = 60f, RestRoom = new Vector2(roomLength, roomHeight) };
        Assert.Equal(drawn, DivuvoKrakenView.RestingLength(look), 3);
    }
}
