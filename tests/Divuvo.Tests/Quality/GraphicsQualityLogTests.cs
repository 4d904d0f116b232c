/*
 * Checks the graphics quality log line of a running host. A quality is applied,
 * DescribeGraphicsQuality writes the line, and Fields splits it into the keys in their written
 * order and a lookup of values, which are compared with the Low profile and the machine.
 */
using System.Text.RegularExpressions;
using Divuvo.Quality;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Quality;

[Collection("ShipDataStatics")]
public sealed class GraphicsQualityLogTests
{
    /// <summary>
    /// The order counts: the list is compared with the line's keys one by one, so a key that is
    /// added, dropped or moved in the line has to change here too.
    /// </summary>
    private static readonly string[] Keys =
    [
        "reason", "selection", "resolved", "requested_fps", "effective_fps", "mip_limit", "aa", "ocean", "floor", "clouds", "ship_hq",
        "requested_bubble_budget", "effective_bubble_budget", "system_memory_mb", "graphics_memory_mb", "cpu_count", "shader_level",
        "max_texture", "graphics_api", "mobile", "platform", "bubble_interval_ticks",
    ];

    private static Dictionary<string, string> Fields(string line, out List<string> order)
    {
        Assert.StartsWith("DIVUVO_MVP_GRAPHICS_QUALITY ", line);
        order = [];
        var fields = new Dictionary<string, string>();
        // A value ends at the first white space and may be empty. A repeated key would appear
        // twice in the order list, though the dictionary keeps only its last value.
        foreach (Match m in Regex.Matches(line, @" ([a-z_]+)=(\S*)"))
        {
            order.Add(m.Groups[1].Value);
            fields[m.Groups[1].Value] = m.Groups[2].Value;
        }
        return fields;
    }

    [Fact]
    public void TheLineNamesEveryFactInOrderAndFollowsAnAppliedChoice()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);

        // With persist false the choice holds for this host without being stored as the player's.
        harness.Host.ApplyGraphicsQuality(DivuvoGraphicsSelection.Low, persist: false, reason: "test");
        Dictionary<string, string> f = Fields(harness.Host.DescribeGraphicsQuality("test"), out List<string> order);
        Assert.Equal(Keys, order);

        // Expected values come from the profile itself, so tuning the Low tier doesn't break this
        // test.
        DivuvoGraphicsProfile low = DivuvoGraphicsQuality.GetProfile(DivuvoGraphicsTier.Low);
        Assert.Equal("test", f["reason"]);
        Assert.Equal("Low", f["selection"]);
        Assert.Equal("Low", f["resolved"]);
        Assert.Equal(low.TargetFrameRate.ToString(), f["requested_fps"]);
        Assert.Equal(low.AirBubblePresentationBudget.ToString(), f["requested_bubble_budget"]);
        // Headless there is no outcome drawing, so the effective budget is the requested one within the hard cap.
        Assert.Equal(Math.Min(low.AirBubblePresentationBudget, 32768).ToString(), f["effective_bubble_budget"]);
        Assert.Equal(low.AirBubblePresentationIntervalTicks.ToString(), f["bubble_interval_ticks"]);
        Assert.Equal(Environment.ProcessorCount.ToString(), f["cpu_count"]);
        Assert.Contains(f["mobile"], new[] { "0", "1" });
    }
}
