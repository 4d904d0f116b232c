using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.Cover;

/// <summary>The picture behind the cover of a yard the player asked for: the screen as it stands, unless the loading
/// screen is still on it (fading out after the game came up), when a picture would show the loading screen over the
/// yard and the cover goes up on its navy field instead.</summary>
public sealed class ShipyardCoverShotTests
{
    private sealed class Game(bool loadingScreenDrawn) : IDivuvoShipyardCoverHost, IDivuvoShipyardCoverWorld
    {
        public Action<CpuImage?>? Capture;

        public Transform CoverParent { get; } = RectTransform.Create("Test Root");
        public bool CoverLoadingScreenWarming => false;
        public void CoverCancelGestures() { }
        public int CoverFrameCount => 1;
        public bool CoverPlayersTap => true;
        public bool CoverYardVisible => false;
        public bool CoverLoadingScreenVisible => false;
        public bool CoverLoadingScreenDrawn => loadingScreenDrawn;
        public float CoverDeltaSeconds => 0.016f;
        public bool CoverCanCapture => true;
        public void CoverCaptureAtFrameEnd(Action<CpuImage?> captured, string failure) => Capture = captured;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ATapAsksForThePictureOfTheScreenOnlyOnceTheLoadingScreenHasGone(bool loadingScreenDrawn, bool asked)
    {
        var game = new Game(loadingScreenDrawn);
        using var flow = new DivuvoShipyardCoverFlow(game, game);
        flow.Enter("hud_tile", () => { });
        Assert.True(flow.Asked, "the player's tap waits for its cover");
        Assert.Equal(asked, game.Capture is not null);
    }
}
