/*
 * Runs the overlay's wrapper over sample texts with a made-up text measure, so that each width
 * comes out the same without a font.
 */
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>The overlay's wrapping keeps every character and never lets a line run past the window's edge.</summary>
public sealed class OverlayTextTests
{
    /// <summary>
    /// Ten units a character: a width of 200 holds 20 characters, 120 holds 12.
    /// </summary>
    private static int Measure(string s) => s.Length * 10;

    public static TheoryData<string, string, int> Cases => new()
    {
        { "short", "Restart", 200 },
        { "words", "Something went wrong while the ship was loading from its file", 200 },
        { "long path", "InvalidOperationException: digest mismatch at /home/player/.local/share/oskavi/ships/galleon-675ff062ff.bin", 200 },
        { "kept breaks", "Title\nfirst line of the message\n\n[R] Restart", 120 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryLineFitsAndNothingIsLost(string name, string text, int width)
    {
        string wrapped = DivuvoOverlayText.Wrap(text, width, Measure);

        Assert.All(wrapped.Split('\n'), line => Assert.True(Measure(line) <= width, $"{name}: '{line}'"));
        // Wrapping may trade a space for a break, so both are left out of the comparison.
        Assert.Equal(text.Replace("\n", "").Replace(" ", ""), wrapped.Replace("\n", "").Replace(" ", ""));
        // Breaks may be added, never dropped.
        Assert.True(wrapped.Split('\n').Length >= text.Split('\n').Length, name);
    }
}
