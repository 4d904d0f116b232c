/*
 * Pins the text form of hull and part ids, which must stay stable because the id itself carries
 * the design. ParseHull and ParsePart read an id through defaults and limits, and HullId and
 * PartId write the result back in a fixed key order. The round-trip tables therefore show what is
 * rejected as null, what is corrected and what is dropped. The smaller tests cover the helpers
 * beneath: Query splits the text, GetF and GetRgb read values, and Num formats them.
 */
using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Tests.Shipyard;

public class ShipyardDrawnIdTests
{
    [Fact]
    public void ANewLinerWritesItsCanonicalId()
    {
        Assert.Equal("d:hull?t=liner&len=100&h=1&bow=raked&stern=counter&mat=steel&motor=2&bulk=6", ShipyardDrawn.HullId(ShipyardDrawn.NewHull("liner", 0)));
        // NewHull turns an unknown type into type 0, whereas ParseHull rejects the same name with
        // null, as the table below shows.
        Assert.Equal(0, ShipyardDrawn.NewHull("ferry", 0).T);
        Assert.Equal(0, ShipyardDrawn.NewHull("sail", 0).Motor);
    }

    /// <summary>
    /// A missing or unknown type, or another kind of drawing, gives null; other bad values are
    /// repaired. Numbers are clamped (len 500 to 100, motor -4 to 0), h is cut to a whole number
    /// (2.9 to 2), and an unknown bow becomes the type's own. Colours need six hex digits, so fff
    /// and zz vanish, and valid ones are written in lower case with bottom before band, whatever
    /// order they came in.
    /// </summary>
    public static TheoryData<string, string?> HullRoundTrips() => new()
    {
        { "d:hull?len=50", null },
        { "d:hull?t=ferry", null },
        { "d:tier?len=20", null },
        { "d:hull?t=tug", "d:hull?t=tug&len=30&h=1&bow=plumb&stern=cruiser&mat=steel&motor=2&bulk=3" },
        { "d:hull?t=liner&len=500&h=9&bow=banana&motor=-4&bulk=99&top=zz", "d:hull?t=liner&len=100&h=2&bow=raked&stern=counter&mat=steel&motor=0&bulk=20" },
        { "d:hull?t=liner&top=000000", "d:hull?t=liner&len=100&h=1&bow=raked&stern=counter&mat=steel&motor=2&bulk=6&top=000000" },
        { "d:hull?t=liner&top=fff", "d:hull?t=liner&len=100&h=1&bow=raked&stern=counter&mat=steel&motor=2&bulk=6" },
        { "d:hull?t=sail&len= 33.333 &band=ABCDEF&bottom=123456", "d:hull?t=sail&len=33.33&h=1&bow=clipper&stern=counter&mat=wood&motor=0&bulk=0&bottom=123456&band=abcdef" },
        { "d:hull?t=yacht&h=2.9&mat=glass&bow=ice", "d:hull?t=yacht&len=45&h=2&bow=ice&stern=transom&mat=glass&motor=2&bulk=3" },
    };

    [Theory]
    [MemberData(nameof(HullRoundTrips))]
    public void HullIdsParseAndWriteBack(string id, string? written)
    {
        var h = ShipyardDrawn.ParseHull(id);
        Assert.Equal(written, h == null ? null : ShipyardDrawn.HullId(h));
    }

    [Fact]
    public void BlackIsAColourAndFamiliesAndWakesFallBack()
    {
        // Black is stored with bit 24 set, because a plain 0 means that no colour was given.
        // Without the bit, top=000000 would be lost on writing.
        Assert.Equal(0x1000000u, ShipyardDrawn.ParseHull("d:hull?t=liner&top=000000")!.Top);
        Assert.Equal("tug", ShipyardDrawn.Family("d:hull?t=tug"));
        Assert.Null(ShipyardDrawn.Family("d:tier?len=3"));
        Assert.Equal(0.25f, ShipyardDrawn.Wake("d:hull?t=tug"));
        Assert.Equal(1f, ShipyardDrawn.Wake("nonsense"));
    }

    /// <summary>
    /// The question mark is required: "d:tier?" yields a default tier, but "d:tier" yields null.
    /// Numbers are clamped to limits of their own kind, so len=2 becomes 3 for a tier and 8 for a
    /// dome. A turret's face is reduced to its sign, with 0 counted as 1. Words are matched by
    /// case, so cover=WHITE falls back to orange. Keys a kind does not use are dropped, such as x
    /// on a light or on=roof on a mast.
    /// </summary>
    public static TheoryData<string, string?> PartRoundTrips() => new()
    {
        { "d:tier", null },
        { "d:crane?len=4", null },
        { "d:hull?t=tug", null },
        { "hull?t=tug", null },
        { "d:tier?", "d:tier?len=20&decks=1&front=square&back=square" },
        { "d:tier?decks=2.9&len=2", "d:tier?len=3&decks=2&front=square&back=square" },
        { "d:steps?decks=1", "d:steps?len=18&decks=2" },
        { "d:steps?look=navy&len=70", "d:steps?len=60&decks=3&look=navy" },
        { "d:dome?len=2&look=nope&bridge=yes&wing=7", "d:dome?len=8&decks=1&front=square&back=square&wing=3" },
        { "d:tier?front=round&back=slope&bridge=1&wing=0.5", "d:tier?len=20&decks=1&front=round&back=slope&bridge=1&wing=0.5" },
        { "d:turret?face=-0.5", "d:turret?guns=3&w=9.5&th=3.3&barrel=10&face=-1" },
        { "d:turret?face=0&guns=9", "d:turret?guns=4&w=9.5&th=3.3&barrel=10&face=1" },
        { "d:funnel?color=pink", "d:funnel?w=6&h=9&rake=6&color=buff" },
        { "d:funnel?rake=99&color=white", "d:funnel?w=6&h=9&rake=15&color=white" },
        { "d:boat?cover=WHITE", "d:boat?len=7&cover=orange" },
        { "d:mast?h=11&flag=us", "d:mast?h=11&flag=us" },
        { "d:mast?flag=1", "d:mast?h=11&flag=1" },
        { "d:mast?h=8&on=roof", "d:mast?h=8&flag=0" },
        { "d:light?x=5", "d:light?v=1" },
        { "d:vent", null },
        { "d:vent?h=9", "d:vent?h=3.5" },
        { "d:radar?h=1", "d:radar?h=4" },
        { "d:banner?len=100", "d:banner?len=24" },
        { "d:tier?len=20&decks=1&front=square&back=square&on=roof&roof=-10_-2_3_10", "d:tier?len=20&decks=1&front=square&back=square&on=roof&roof=-10_-2_3_10" },
        { "d:tier?on=roof&roof=1_2_x_3", "d:tier?len=20&decks=1&front=square&back=square&on=roof&roof=1_2" },
        { "d:tier?on=roof&roof=none", "d:tier?len=20&decks=1&front=square&back=square&on=roof&roof=none" },
        { "d:tier?on=roof", "d:tier?len=20&decks=1&front=square&back=square&on=roof" },
        { "d:tier?len=20&len=30", "d:tier?len=30&decks=1&front=square&back=square" },
        { "d:tier?=5&len", "d:tier?len=20&decks=1&front=square&back=square" },
    };

    [Theory]
    [MemberData(nameof(PartRoundTrips))]
    public void PartIdsParseAndWriteBack(string id, string? written)
    {
        // Comparing the rewritten text tests parser and writer together, so a value that is read
        // properly but written in another order or format fails here too.
        var p = ShipyardDrawn.ParsePart(id);
        Assert.Equal(written, p == null ? null : ShipyardDrawn.PartId(p));
    }

    [Fact]
    public void MastFlagsAndRoofListsReadAsStated()
    {
        // The us flag sets both booleans, so code that asks only whether there is a flag still
        // sees one. Roof has three states to keep apart: null when no list was given, empty for
        // "none", and numbers otherwise. In a list, a bad entry also loses the number after it.
        var us = ShipyardDrawn.ParsePart("d:mast?flag=us")!;
        Assert.True(us.Flag && us.FlagUs);
        Assert.Equal([1f, 2f], ShipyardDrawn.ParsePart("d:tier?on=roof&roof=1_2_x_3")!.Roof!);
        Assert.Empty(ShipyardDrawn.ParsePart("d:tier?on=roof&roof=none")!.Roof!);
        Assert.Null(ShipyardDrawn.ParsePart("d:tier?on=roof")!.Roof);
    }

    /// <summary>
    /// The values 0.125 and 0.375 are exact in binary, so they are true ties: one goes down to 0.12
    /// and the other up to 0.38, each to the even digit. A tiny negative must not print as "-0",
    /// and large values must not switch to an exponent, since this text goes into ids.
    /// </summary>
    [Theory]
    [InlineData(20f, "20")]
    [InlineData(20.5f, "20.5")]
    [InlineData(7.25f, "7.25")]
    [InlineData(0.125f, "0.12")]
    [InlineData(0.375f, "0.38")]
    [InlineData(-0.001f, "0")]
    [InlineData(1e7f, "10000000")]
    public void NumbersHaveTwoDecimalsAtMostWithTiesToEven(float v, string text) => Assert.Equal(text, ShipyardDrawn.Num(v));

    [Fact]
    public void QueriesIgnorePiecesWithoutAKeyAndKeepTheLastValue()
    {
        // Pieces split at their first equals sign, so c keeps "x=y". "=2" has no key and "b" has
        // no equals sign, so both are skipped, and the later a=3 replaces a=1, which leaves two
        // entries.
        var q = ShipyardDrawn.Query("d:tier?a=1&=2&b&a=3&c=x=y", "tier")!;
        Assert.Equal(2, q.Count);
        Assert.Equal("3", q["a"]);
        Assert.Equal("x=y", q["c"]);
        Assert.Null(ShipyardDrawn.Query("d:tier", "tier"));
        Assert.Equal(5f, ShipyardDrawn.GetF(q, "nope", 5));
        // Infinity parses as a float but would break later geometry, so GetF returns the default
        // for it. Spaces and exponents are accepted. GetRgb answers 0, meaning unset, for seven
        // digits.
        Assert.Equal(5f, ShipyardDrawn.GetF(new() { ["k"] = "Infinity" }, "k", 5));
        Assert.Equal(-2500f, ShipyardDrawn.GetF(new() { ["k"] = " -2.5e3 " }, "k", 5));
        Assert.Equal(0u, ShipyardDrawn.GetRgb(new() { ["k"] = "1234567" }, "k"));
    }
}
