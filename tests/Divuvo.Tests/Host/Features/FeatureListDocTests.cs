/*
 * Holds the documented frame order to the order the host's feature list prints. One test compares
 * the page as it stands; the other edits copies of its text in memory and expects each edit to be
 * reported at the right line. Both go through Drift, which takes the documented lines from Block
 * and returns the first difference.
 */
using Divuvo.Host;
using Divuvo.Tests.Localisation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The frame-order page of the notes is the feature list itself: the host's list printed
/// in frame order must read as the section's block, so neither can move without the other.</summary>
[Collection("ShipDataStatics")]
public sealed class FeatureListDocTests
{
    private static string Notes => File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "frame-order.md"));

    [Fact]
    public void TheFrameOrderSectionGivesTheFeatureListInFrameOrder()
    {
        // No frame is run, because the list can be described as soon as the host is built.
        using var harness = new HostHarness(data => new FakeHostSession(data));

        string? drift = Drift(Notes, harness.Host.Features.Frame.Describe());

        Assert.True(drift is null, "docs/frame-order.md does not match the feature list: " + drift);
    }

    [Fact]
    public void AStepMovedDroppedOrLeftBehindInTheSectionIsCaught()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        string list = harness.Host.Features.Frame.Describe();
        string notes = Notes;

        // Each search text must match the page exactly, indent included; a Replace that finds
        // nothing leaves the text unedited, and the assert below then gets no drift.
        string swapped = notes.Replace("   WorldLive: deck embers\n   WorldLive: douse\n", "   WorldLive: douse\n   WorldLive: deck embers\n",
            StringComparison.Ordinal);
        // The following step moves up into the gap, so the drift is reported at kraken's own line
        // with its successor's name. Putting another step after kraken changes the expected
        // message.
        string dropped = notes.Replace("   Flyers: kraken\n", "", StringComparison.Ordinal);
        string stale = notes.Replace("   AfterWorld: crew\n", "   AfterWorld: crew\n   AfterWorld: gone feature\n", StringComparison.Ordinal);

        Assert.Equal(At(list, "WorldLive: deck embers") + ": the section says \"WorldLive: douse\", the list \"WorldLive: deck embers\"",
            Drift(swapped, list));
        Assert.Equal(At(list, "Flyers: kraken") + ": the section says \"Flyers: kraken's camera copy (host)\", the list \"Flyers: kraken\"",
            Drift(dropped, list));
        Assert.Equal(At(list, "AfterWorld: heat keep zones")
            + ": the section says \"AfterWorld: gone feature\", the list \"AfterWorld: heat keep zones\"", Drift(stale, list));
    }

    private static string At(string list, string step) => "line " + (Array.IndexOf(list.Split('\n'), step) + 1);

    /// <summary>The first line where the section's block and the printed list part, or null when they read alike.</summary>
    private static string? Drift(string notes, string list)
    {
        string[] documented = Block(notes);
        string[] listed = list.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < Math.Max(documented.Length, listed.Length); i++)
        {
            string said = i < documented.Length ? documented[i] : "(nothing)";
            string runs = i < listed.Length ? listed[i] : "(nothing)";
            if (said != runs)
            {
                return $"line {i + 1}: the section says \"{said}\", the list \"{runs}\"";
            }
        }

        return null;
    }

    /// <summary>The lines of the first text block under "## The frame order".</summary>
    private static string[] Block(string notes)
    {
        string[] lines = notes.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        int section = Array.IndexOf(lines, "## The frame order");
        Assert.True(section >= 0, "docs/frame-order.md has no \"## The frame order\" section");
        int open = Array.FindIndex(lines, section, l => l.Trim() == "```text");
        // Starts one line past the heading, which would otherwise match itself. A "###" subheading
        // does not end the section.
        int next = Array.FindIndex(lines, section + 1, l => l.StartsWith("## ", StringComparison.Ordinal));
        // A block opening after the next section's heading belongs to that section and is refused;
        // a negative next means this section is the last.
        Assert.True(open > section && (next < 0 || open < next), "the frame-order section has no text block of the list");
        int close = Array.FindIndex(lines, open + 1, l => l.Trim() == "```");
        return lines[(open + 1)..close].Select(l => l.Trim()).ToArray();
    }
}
