using Divuvo.Docks;

namespace Divuvo.Tests.Docks;

/// <summary>The dock's measures, its drawer's slide and drag, and its pager's turns, as worked values.</summary>
public sealed class DockLookTests
{
    [Theory]
    // Two worlds on a 1920 × 1080 phone: 429.2 high, 597 wide (596.588 rounded), the row 1225 wide: no scrolling.
    [InlineData(1920f, 1080f, 2, 1f, false, 0.54f, 429.2f, 597f, false, 1225f)]
    // Eight worlds keep the picture width and scroll.
    [InlineData(1920f, 1080f, 8, 1f, false, 0.54f, 429.2f, 597f, true, 4945f)]
    // Four narrow cards share the width: floor((1280 - 88 - 69) / 4) = 280.
    [InlineData(1280f, 1080f, 4, 1f, false, 0.54f, 429.2f, 280f, false, 1197f)]
    // A tablet's sheet is lower; large text lifts it by 0.06.
    [InlineData(2048f, 1536f, 2, 1f, true, 0.48f, 583.28f, 811f, false, 1653f)]
    [InlineData(1920f, 1080f, 2, 1.3f, false, 0.6f, 494f, 687f, false, 1405f)]
    // A tiny screen keeps cards 120 high.
    [InlineData(800f, 300f, 1, 1f, false, 0.54f, 120f, 167f, false, 175f)]
    public void The_layout_follows_the_screen(float width, float height, int cards, float textScale, bool tablet, float share, float cardHeight,
        float cardWidth, bool scrolls, float content)
    {
        DivuvoDockLayout layout = DivuvoDockLayout.Measure(width, height, cards, textScale, tablet);
        Assert.Equal(share, layout.Share, 4);
        Assert.Equal(cardHeight, layout.CardHeight, 2);
        Assert.Equal(cardWidth, layout.CardWidth);
        Assert.Equal(scrolls, layout.Scrolls);
        Assert.Equal(content, layout.ContentWidth, 2);
    }

    [Fact]
    public void The_drawer_slides_in_in_a_third_of_a_second_and_out_in_a_quarter()
    {
        var drawer = new DivuvoDockDrawer(null, null, null, null);
        drawer.Open();
        int frames = 0;
        while (drawer.Shown < 1f && frames < 100)
        {
            drawer.Step(1f / 60f);
            frames++;
        }

        Assert.Equal(20, frames); // 0.33 s at 60 frames a second
        Assert.True(drawer.Wanted);
        drawer.Close();
        frames = 0;
        bool closed = false;
        while (!closed && frames < 100)
        {
            closed = drawer.Step(1f / 60f);
            frames++;
        }

        Assert.Equal(15, frames); // 0.24 s
        Assert.Equal(0f, drawer.Shown);
    }

    [Fact]
    public void A_reversal_mid_way_goes_on_from_the_pose_on_screen()
    {
        var drawer = new DivuvoDockDrawer(null, null, null, null);
        drawer.Open();
        for (int i = 0; i < 6; i++)
        {
            drawer.Step(1f / 60f);
        }

        float half = drawer.Shown;
        Assert.InRange(half, 0.3f, 0.95f);
        drawer.Close();
        drawer.Step(0f);
        Assert.Equal(half, drawer.Shown, 4);
        drawer.Open();
        drawer.Step(0f);
        Assert.Equal(half, drawer.Shown, 4);
    }

    [Theory]
    // Screen y grows upward: a drag down has negative y. (steps of y per frame, frames, closes)
    [InlineData(-4f, 60, true)] // a slow drag (240 a second) to well below half
    [InlineData(-2f, 20, false)] // a slow drag that stays above half eases back open
    [InlineData(-20f, 3, true)] // a short flick down: 1200 a second
    [InlineData(5f, 10, false)] // a pull upward past open
    public void A_drag_down_or_a_flick_closes_the_dock(float stepY, int frames, bool closes)
    {
        int closedByDrag = 0;
        var drawer = new DivuvoDockDrawer(null, null, null, () => closedByDrag++) { TravelOverride = 400f };
        drawer.Open();
        for (int i = 0; i < 30; i++)
        {
            drawer.Step(1f / 60f);
        }

        Assert.True(drawer.DragBegin(new System.Numerics.Vector2(1f, stepY * 3f)));
        for (int i = 0; i < frames; i++)
        {
            drawer.Drag(new System.Numerics.Vector2(0f, stepY), 1f / 60f, 1f);
            Assert.InRange(drawer.Step(1f / 60f) ? 0f : drawer.Shown, 0f, DivuvoDockDrawer.Overpull);
        }

        drawer.DragEnd();
        Assert.Equal(closes ? 1 : 0, closedByDrag);
        Assert.Equal(!closes, drawer.Wanted);
        for (int i = 0; i < 40; i++)
        {
            drawer.Step(1f / 60f);
        }

        Assert.Equal(closes ? 0f : 1f, drawer.Shown, 4);
    }

    [Fact]
    public void Only_an_open_drawer_takes_a_mostly_vertical_drag_and_a_slow_drag_up_from_low_stays_open_only_when_flicked()
    {
        var drawer = new DivuvoDockDrawer(null, null, null, null) { TravelOverride = 400f };
        Assert.False(drawer.DragBegin(new System.Numerics.Vector2(0f, -10f)));
        drawer.Open();
        Assert.False(drawer.DragBegin(new System.Numerics.Vector2(10f, -3f)));

        // Dragged down to a third, then flicked back up faster than 350: it stays open from below half.
        Assert.True(drawer.DragBegin(new System.Numerics.Vector2(0f, -10f)));
        for (int i = 0; i < 26; i++)
        {
            drawer.Drag(new System.Numerics.Vector2(0f, -10f), 1f / 60f, 1f);
        }

        drawer.Drag(new System.Numerics.Vector2(0f, 20f), 1f / 60f, 1f);
        drawer.Drag(new System.Numerics.Vector2(0f, 20f), 1f / 60f, 1f);
        Assert.True(drawer.HeldSpeed < -DivuvoDockDrawer.FlickSpeed);
        drawer.DragEnd();
        Assert.True(drawer.Wanted);
    }

    private sealed class Row(float hidden) : IDivuvoDockRow
    {
        public float Position { get; set; }

        public float Hidden { get; set; } = hidden;

        public int Stops { get; private set; }

        public void StopMovement() => Stops++;
    }

    [Theory]
    // k = 2.5 cards hidden to the left with 3 cards per page: next lands on card 5, previous on card 0.
    [InlineData(2.5f, 1, 5f)]
    [InlineData(2.5f, -1, 0f)]
    // From the start a page is three cards; turning past the last page lands exactly on the right end.
    [InlineData(0f, 1, 3f)]
    [InlineData(6f, 1, 8f)]
    public void A_turn_lands_on_a_card(float startCards, int direction, float landsOnCards)
    {
        const float pitch = 100f;
        var row = new Row(800f) { Position = startCards * pitch / 800f };
        var pager = new DivuvoDockPager(row, () => 1);
        pager.Fit(pitch, 3);
        pager.Turn(direction);
        Assert.True(pager.Turning);
        for (int i = 0; i < 12; i++)
        {
            pager.Step(1f / 60f, live: true);
        }

        Assert.False(pager.Turning);
        Assert.Equal(landsOnCards * pitch / 800f, row.Position, 5);
    }

    [Fact]
    public void A_tap_turns_once_and_a_hold_repeats_after_a_delay()
    {
        int frame = 10;
        var row = new Row(2000f);
        var pager = new DivuvoDockPager(row, () => frame);
        pager.Fit(100f, 1);

        // The press turns; the click of the same tap, in the frame the press was lifted, is ignored.
        pager.Press(1);
        pager.Release(1, lifted: true);
        pager.Click(1);
        Assert.Equal(1, pager.Turns);
        pager.Land();
        Assert.Equal(0.05f, row.Position, 5);

        // A click in a later frame (the keyboard's, say) turns again.
        frame++;
        pager.Click(1);
        Assert.Equal(2, pager.Turns);
        pager.Land();

        // Held: again after 0.35 s, then every 0.22 s; repeats are not counted as asked turns.
        pager.Press(1);
        float before = pager.Position;
        for (int i = 0; i < 20; i++) // 0.333 s
        {
            pager.Step(1f / 60f, live: true);
        }

        pager.Land();
        Assert.Equal(before, row.Position, 5);
        for (int i = 0; i < 2; i++) // past 0.35 s
        {
            pager.Step(1f / 60f, live: true);
        }

        pager.Land();
        Assert.Equal(before + 0.05f, row.Position, 5);
        for (int i = 0; i < 14; i++) // past 0.57 s
        {
            pager.Step(1f / 60f, live: true);
        }

        pager.Land();
        Assert.Equal(before + 0.1f, row.Position, 5);
        Assert.Equal(3, pager.Turns);

        // A dock that stops taking input ends the hold.
        pager.Step(1f / 60f, live: false);
        Assert.Equal(0, pager.Held);
    }

    [Fact]
    public void With_every_card_in_view_the_arrows_do_nothing()
    {
        var row = new Row(0.5f);
        var pager = new DivuvoDockPager(row, () => 1);
        pager.Fit(100f, 3);
        pager.Press(1);
        pager.Click(1);
        Assert.Equal(0, pager.Turns);
        Assert.False(pager.Turning);
        Assert.Equal(0, pager.Held);
    }

    [Fact]
    public void Dragging_the_row_by_hand_stops_a_turn_where_it_is()
    {
        var row = new Row(800f);
        var pager = new DivuvoDockPager(row, () => 1);
        pager.Fit(100f, 3);
        pager.Turn(1);
        pager.Step(0.05f, live: true);
        float at = row.Position;
        pager.Cancel();
        pager.Step(0.2f, live: true);
        Assert.Equal(at, row.Position);
        Assert.InRange(at, 0.01f, 0.37f);
    }

    [Theory]
    // Eight 597-wide cards on a 1920 × 1080 phone, the row 4945 wide in a 1225-wide view.
    [InlineData(0f, 3720f, 1225f, 597f, 8, 0, 1)]
    [InlineData(1f, 3720f, 1225f, 597f, 8, 6, 7)]
    [InlineData(0.5f, 3720f, 1225f, 597f, 8, 3, 4)]
    // Half a card in view counts, less does not.
    [InlineData(0.1f, 3720f, 1225f, 597f, 8, 1, 2)]
    [InlineData(float.NaN, 3720f, 1225f, 597f, 8, 0, 1)]
    [InlineData(0f, 0f, 1225f, 597f, 0, 0, -1)]
    public void The_cards_in_view_are_those_at_least_half_shown(float position, float hidden, float view, float card, int count, int first, int last) =>
        Assert.Equal((first, last), DivuvoShipSelectView.InView(position, hidden, view, card, count));
}
