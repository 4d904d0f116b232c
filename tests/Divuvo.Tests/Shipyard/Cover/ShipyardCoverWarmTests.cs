using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.Cover;

/// <summary>The cover made ready behind the loading screen: made, the screen as the loading screen shows it blurred
/// (a small navy field when no screen could be had), one hidden frame, then put away; and given up whole once the
/// loading screen's own warm-up has begun before the picture was made.</summary>
public sealed class ShipyardCoverWarmTests
{
    private sealed class Game : IDivuvoShipyardCoverHost, IDivuvoShipyardCoverWorld
    {
        public Action<CpuImage?>? Capture;
        public bool Warming;
        public bool CanCapture = true;

        public Transform CoverParent { get; } = RectTransform.Create("Test Root");
        public bool CoverLoadingScreenWarming => Warming;
        public void CoverCancelGestures() { }
        public int CoverFrameCount => 1;
        public bool CoverPlayersTap => false;
        public bool CoverYardVisible => false;
        public bool CoverLoadingScreenVisible => true;
        public bool CoverLoadingScreenDrawn => true;
        public float CoverDeltaSeconds => 0.016f;
        public bool CoverCanCapture => CanCapture;
        public void CoverCaptureAtFrameEnd(Action<CpuImage?> captured, string failure) => Capture = captured;
    }

    public static TheoryData<string, int, int> Shots => new()
    {
        // what the end of the first frame gave, the screen's width (0: no screen to read), the picture kept
        { "the screen", 320, 80 },
        { "a screen that could not be read", -1, 16 },
        { "no screen at all", 0, 16 },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void TheWarmUpBlursTheScreenItCapturedOrANavyField(string shot, int screenWidth, int pictureWidth)
    {
        var game = new Game { CanCapture = screenWidth != 0 };
        using var flow = new DivuvoShipyardCoverFlow(game, game);
        Assert.True(flow.WarmStep(), "making the cover takes the frame");
        Assert.NotNull(flow.Cover);
        Assert.Equal(screenWidth != 0, game.Capture is not null);
        game.Capture?.Invoke(screenWidth > 0 ? new CpuImage(screenWidth, 200) : null);

        Assert.True(flow.WarmStep(), "blurring takes the frame");
        Assert.True(flow.Cover!.Warming, shot);
        Assert.Equal(pictureWidth, flow.Cover.QaPictureWidth);
        Assert.False(flow.WarmStep(), "a hidden frame leaves the slice to the yard");
        Assert.False(flow.WarmStep());
        Assert.True(flow.Warmed);
        Assert.False(flow.Cover.Warming);
        Assert.False(flow.Cover.HasPicture);
        Assert.False(flow.WarmStep(), "the warm-up runs once");
    }

    [Fact]
    public void AShotThatArrivesAfterTheLoadingScreensOwnWarmUpBeganIsNeverBlurred()
    {
        var game = new Game();
        using var flow = new DivuvoShipyardCoverFlow(game, game);
        Assert.True(flow.WarmStep());
        game.Warming = true;
        Assert.False(flow.WarmStep());
        game.Capture!.Invoke(new CpuImage(320, 200));
        Assert.False(flow.Warmed);
        Assert.False(flow.Cover!.Warming);
        Assert.False(flow.Cover.HasPicture);
        game.Warming = false;
        Assert.False(flow.WarmStep(), "an ended warm-up never starts again");
    }
}
