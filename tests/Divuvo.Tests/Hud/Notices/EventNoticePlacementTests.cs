using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Hud.Notices;

namespace Divuvo.Tests.Hud.Notices;

/// <summary>Where the event notice plate stands: in the top row's middle when it is free, else under the row, never
/// over a key or an open panel.</summary>
public sealed class EventNoticePlacementTests
{
    // A 1280×720 screen's top row: five keys at the left up to 0.32, the crew counter and the world key from 0.86;
    // the plate 0.3 wide and as tall as the keys.
    private static readonly DivuvoEventNoticeView.NoticeRow Row = new(Left: 0.32f, Right: 0.86f, TopY: 0.886f, LowY: 0.756f,
        W: 0.3f, H: 0.1f, GapX: 0.017f, FirstKeyLeft: 0.008f, WorldRight: 0.992f);

    private static readonly UiRect TopLeftKeys = new(0.008f, 0.886f, 0.312f, 0.1f);
    private static readonly UiRect TopRightKeys = new(0.86f, 0.886f, 0.132f, 0.1f);

    public static TheoryData<string, int, bool, UiRect[], float, float> Cases => new()
    {
        // The screen's middle of the top row comes first.
        { "free row", 0, false, [TopLeftKeys, TopRightKeys], 0.35f, 0.886f },
        // A key in the screen's middle sends it to the band's middle.
        { "key at the middle", 0, false, [TopLeftKeys, TopRightKeys, new UiRect(0.34f, 0.886f, 0.1f, 0.1f)], 0.44f, 0.886f },
        // Top row full: the screen's middle under the row.
        { "top row taken", 0, false, [TopLeftKeys, TopRightKeys, new UiRect(0.34f, 0.886f, 0.5f, 0.1f)], 0.35f, 0.756f },
        // The middle taken: under the first key for a tsunami from the left, under the world key for one from the right.
        { "middle taken, from the left", -1, true, [TopLeftKeys, TopRightKeys], 0.008f, 0.756f },
        { "middle taken, from the right", 1, true, [TopLeftKeys, TopRightKeys], 0.692f, 0.756f },
        // Both corners taken as well: one step right of the band's middle, then one step left.
        { "corners taken", 0, true, [TopLeftKeys, TopRightKeys, new UiRect(0f, 0.7f, 0.1f, 0.1f), new UiRect(0.92f, 0.7f, 0.08f, 0.1f)], 0.757f - 0.15f, 0.756f },
        { "corners and right step taken", 0, true, [TopLeftKeys, TopRightKeys, new UiRect(0f, 0.7f, 0.1f, 0.1f), new UiRect(0.92f, 0.7f, 0.08f, 0.1f), new UiRect(0.6f, 0.7f, 0.1f, 0.1f)], 0.423f - 0.15f, 0.756f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePlateTakesTheFirstFreePlaceInItsOrder(string name, int side, bool middleTaken, UiRect[] buttons, float x, float y)
    {
        Assert.True(DivuvoEventNoticeView.TryPick(Row, side, middleTaken, [.. buttons], [], [], out UiRect place), name);
        Assert.Equal(x, place.X, 3);
        Assert.Equal(y, place.Y, 3);
        Assert.Equal(Row.W, place.Width, 4);
    }

    [Fact]
    public void AnOpenPanelKeepsThePlateOutAndEveryCoveredPlaceHidesIt()
    {
        // A side panel from 0.6: the band left of it is narrower than the plate and the low row's middle places reach
        // under the panel, so the plate goes under the row's first key; one from 0.66 leaves the screen's middle of
        // the top row free; a panel over the whole screen leaves no place at all.
        List<UiRect> buttons = [TopLeftKeys, TopRightKeys];
        List<UiRect> side = [new UiRect(0.6f, 0f, 0.4f, 1f)];
        (float left, float right) = DivuvoEventNoticeView.FreeStretch(Row.Left, Row.Right, Row.LowY, Row.TopY + Row.H, side, []);
        Assert.Equal((0.32f, 0.6f), (left, right));

        Assert.True(DivuvoEventNoticeView.TryPick(Row with { Left = left, Right = right }, 0, false, buttons, side, [], out UiRect under));
        Assert.Equal((0.008f, Row.LowY), (under.X, under.Y));
        List<UiRect> narrow = [new UiRect(0.66f, 0f, 0.34f, 1f)];
        (left, right) = DivuvoEventNoticeView.FreeStretch(Row.Left, Row.Right, Row.LowY, Row.TopY + Row.H, narrow, []);
        Assert.True(DivuvoEventNoticeView.TryPick(Row with { Left = left, Right = right }, 0, false, buttons, narrow, [], out UiRect place));
        Assert.Equal(0.35f, place.X, 3);
        Assert.True(place.XMax <= 0.66f);

        Assert.False(DivuvoEventNoticeView.TryPick(Row, 0, false, buttons, [new UiRect(0f, 0f, 1f, 1f)], [], out _));
    }

    [Theory]
    // Panels cut their width out of the band where they reach into the rows; the widest piece is left (the first of
    // equal ones), nothing when they cover it all; a panel below the rows cuts nothing.
    [InlineData(0.3f, 0.5f, 0.2f, 0.8f, 0.2f, 0.3f)]
    [InlineData(0.4f, 0.5f, 0.2f, 0.8f, 0.2f, 0.4f)]
    [InlineData(0.3f, 0.2f, 0.2f, 0.8f, 0.5f, 0.8f)]
    [InlineData(0.1f, 0.9f, 0.2f, 0.8f, 0.2f, 0.2f)]
    public void PanelsCutTheBand(float panelX, float panelWidth, float left, float right, float freeLeft, float freeRight)
    {
        List<UiRect> panels = [new UiRect(panelX, 0.5f, panelWidth, 0.5f), new UiRect(0f, 0f, 1f, 0.2f)];
        List<Vector2> free = [];
        (float l, float r) = DivuvoEventNoticeView.FreeStretch(left, right, 0.7f, 0.98f, panels, free);
        Assert.Equal(freeLeft, l, 4);
        Assert.Equal(freeRight, r, 4);
    }
}
