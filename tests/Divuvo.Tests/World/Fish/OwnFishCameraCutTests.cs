using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

/// <summary>A camera that jumps to another place (the ship's view taking over from where a plane flight began) is a cut:
/// the fish laid out about the old view are laid out again about the new one. A pan, however quick, and a recentre of
/// the world are not cuts.</summary>
public sealed class OwnFishCameraCutTests
{
    // Orthographic half height 50 at 16:9: a view 177.8 m wide, half of it 88.9 m.
    private const float HalfHeight = 50f;
    private const float Aspect = 16f / 9f;

    [Theory]
    [InlineData(0f, 0f, 0f, false)]      // standing still
    [InlineData(0f, 25f, 0f, false)]     // a fast plane's frame at a slow frame rate
    [InlineData(0f, 88f, 0f, false)]     // just under half the view in one frame
    [InlineData(172.7f, 0.5f, 0f, true)] // the ship's view after a plane flight began 170 m away
    [InlineData(0f, -400f, 0f, true)]    // a jump the other way
    [InlineData(0f, 900f, 900f, false)]  // the world recentred by 900 m: the camera moved with it
    public void OnlyAJumpOfMoreThanHalfAViewIsACut(float from, float to, float recentre, bool cut)
    {
        var fish = new OwnFishHostFrame();
        fish.ResetForSession(1, 16, 0f, 0);
        fish.GatherCamera(from, 0f, HalfHeight, Aspect);
        Assert.False(fish.CameraCut);
        if (recentre != 0f)
        {
            fish.RebaseCamera(recentre);
        }

        fish.GatherCamera(to, 0f, HalfHeight, Aspect);
        Assert.Equal(cut, fish.CameraCut);
    }

    [Fact]
    public void ANewSessionsFirstCameraIsNoCutWhereverTheLastOneStood()
    {
        var fish = new OwnFishHostFrame();
        fish.ResetForSession(1, 16, 0f, 0);
        fish.GatherCamera(1300f, 0f, HalfHeight, Aspect);
        fish.ResetForSession(2, 16, 0f, 0);
        fish.GatherCamera(0f, 0f, HalfHeight, Aspect);
        Assert.False(fish.CameraCut);
    }
}
