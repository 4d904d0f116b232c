/*
 * Pins the rental lengths and clock texts by calling DivuvoShipSelect directly, with a
 * DivuvoRentStore on a fixed clock to show that a started rental follows the same arithmetic.
 */
using Divuvo.Docks;
using Divuvo.Localisation;

namespace Divuvo.Tests.Docks;

/// <summary>The rent arithmetic every rental shares, as worked values: the cap, a new rental's length, and the clocks.</summary>
public sealed class RentRulesTests
{
    /// <summary>
    /// A length of zero or less becomes 86400 before the cap is applied, and the cap only lowers: 0
    /// with 90000 launch seconds stays at 86400. Zero launch seconds means no cap.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 86400)] // no length of its own: a day
    [InlineData(-5, 0, 86400)]
    [InlineData(36000, 0, 36000)]
    [InlineData(259200, 0, 259200)]
    [InlineData(86400, 3600, 3600)] // launch seconds cap a rental of at most a day
    [InlineData(259200, 3600, 259200)] // but not a longer one
    [InlineData(0, 90000, 86400)]
    public void RentLimit_caps_by_the_rental_own_length(int given, int launchSeconds, long expected) =>
        Assert.Equal(expected, DivuvoShipSelect.RentLimit(given, launchSeconds));

    /// <summary>
    /// The time left is not added to the rule: 500 left under a rule of 86400 gives 86400, while
    /// 90000 left outlasts it.
    /// </summary>
    [Theory]
    [InlineData(0, 86400, 86400)]
    [InlineData(500, 86400, 86400)]
    [InlineData(90000, 86400, 90000)]
    [InlineData(0, 5, 10)]
    [InlineData(3, 0, 10)]
    public void StartRent_lasts_the_longest_of_what_is_left_the_rule_and_ten_seconds(long left, int rule, long expected)
    {
        Assert.Equal(expected, DivuvoShipSelect.StartSeconds(left, rule));
        long now = 1_800_000_000;
        var store = new DivuvoRentStore("Divuvo.ShipRent.", null, () => now);
        if (left > 0)
        {
            // The standing clock keeps this first rental whole for the second start. Three seconds
            // are already raised to ten here, and the result is still ten.
            store.StartRent("titanic", (int)left, out _);
        }

        // The store returns the end time and hands the length out separately.
        Assert.Equal(now + expected, store.StartRent("titanic", rule, out long seconds));
        Assert.Equal(expected, seconds);
    }

    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(-40L, "00:00:00")]
    [InlineData(59L, "00:00:59")]
    [InlineData(3661L, "01:01:01")]
    [InlineData(86400L, "24:00:00")]
    [InlineData(359999L, "99:59:59")]
    [InlineData(1_000_000L, "99:59:59")]
    public void The_clock_writes_eight_characters(long seconds, string expected)
    {
        // The array is longer than the clock, so the marker at index 8 shows that nothing is
        // written past the eighth character.
        char[] eight = new char[10];
        eight[8] = 'x';
        DivuvoShipSelect.WriteClock(seconds, eight);
        Assert.Equal(expected, new string(eight, 0, 8));
        Assert.Equal('x', eight[8]);
        Assert.Equal(expected, DivuvoShipSelect.FormatClock(seconds));
    }

    [Fact]
    public void The_clock_needs_eight_characters()
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => DivuvoShipSelect.WriteClock(1, new char[7]));
        Assert.StartsWith("the clock needs eight characters", error.Message, StringComparison.Ordinal);
        // Assert.Throws wants the exact type, so an ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => DivuvoShipSelect.WriteClock(1, null!));
    }

    /// <summary>
    /// Exactly a day still reads as a clock. Beyond it, whole hours follow the days and a zero is
    /// left out: 190800 is 2 × 86400 + 5 × 3600, while 86401 is just one day.
    /// </summary>
    [Theory]
    [InlineData(3600L, "01:00:00")]
    [InlineData(86400L, "24:00:00")]
    [InlineData(86401L, "1 d")]
    [InlineData(259200L, "3 d")]
    [InlineData(190800L, "2 d 5 h")]
    public void The_rent_clock_says_days_and_hours_beyond_a_day(long seconds, string english)
    {
        string expected = english.Replace(" d", " " + ReferenceUiText.T("time_days_short"), StringComparison.Ordinal)
            .Replace(" h", " " + ReferenceUiText.T("time_hours_short"), StringComparison.Ordinal);
        Assert.Equal(expected, DivuvoShipSelect.FormatRentClock(seconds));
    }
}
