/*
 * Hashes the raw bytes of the library's tool capability catalogue and compares the result with
 * hexadecimal constants read as text out of the game's source, once for each world span. A second
 * test sets the catalogues of the two spans side by side, entry by entry. The source is found by
 * climbing from the test output folder to the one that holds Divuvo.slnx, so the tests need the
 * repository around them.
 */
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using PelwickNative.Catalogues;

namespace PelwickNative.Tests.Exports;

public partial class ToolCapabilityCatalogDigestTests
{
    // The game proves the catalogue by digest; recompute both profiles from the library's own catalogue and
    // compare with the constants written into the game's source, so neither side can drift alone.
    [Theory]
    [InlineData(10000f, "ExpectedMobileToolCapabilityCatalogHash")]
    [InlineData(20000f, "ExpectedToolCapabilityCatalogHash")]
    public void GameConstantEqualsDigestOfTheCatalogue(float worldSpanX, string constantName)
    {
        // The entries are hashed as they lie in memory, so field order and size count as much as
        // the values do.
        ulong digest = Fnv1a(MemoryMarshal.AsBytes(ToolCapabilityCatalog.Create(worldSpanX).AsSpan()));

        Assert.Equal($"0x{digest:x16}", ReadGameConstant(constantName));
    }

    [Fact]
    public void ProfilesDifferOnlyInTheDragHeldRadius()
    {
        var narrow = ToolCapabilityCatalog.Create(10000f);
        var wide = ToolCapabilityCatalog.Create(20000f);

        for (int i = 0; i < narrow.Length; i++)
        {
            var expected = narrow[i];
            if (i == (int)Divuvo.Native.NativeApi.SourceToolId.DragHeld)
            {
                // The entry is a struct, so this changes a local copy and leaves the narrow
                // catalogue as it was.
                expected.RadiusMax = 20000f;
            }

            Assert.Equal(expected, wide[i]);
        }
    }

    private static ulong Fnv1a(ReadOnlySpan<byte> bytes)
    {
        ulong state = 0xcbf29ce484222325;
        foreach (byte b in bytes)
        {
            // FNV-1a takes the byte in before it multiplies; the product must wrap at 64 bits.
            state = (state ^ b) * 0x100000001b3;
        }

        return state;
    }

    private static string ReadGameConstant(string name)
    {
        string path = Path.Combine(RepoRoot(), "src", "Divuvo", "native", "session", "NativeSession.ToolCapabilities.cs");
        // The literal needs sixteen hex digits in a row: a shorter one, or one with digit
        // separators, counts as not found.
        Match match = Regex.Match(File.ReadAllText(path), $@"\b{name}\s*=\s*(0x[0-9a-fA-F]{{16}})");
        Assert.True(match.Success, $"{name} not found in {path}");
        return match.Groups[1].Value.ToLowerInvariant();
    }

    private static string RepoRoot()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory != null && !File.Exists(Path.Combine(directory.FullName, "Divuvo.slnx")))
        {
            directory = directory.Parent;
        }

        return directory?.FullName ?? throw new DirectoryNotFoundException("Divuvo.slnx not found above the test folder");
    }
}
