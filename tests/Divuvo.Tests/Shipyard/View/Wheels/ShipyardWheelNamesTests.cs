using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>What the name card keeps of a typed name: one space between words, none around, no control characters,
/// at most what the hull's side shows, never half a character; a name that cleans away is refused.</summary>
public sealed class ShipyardWheelNamesTests
{
    [Theory]
    [InlineData("  Sea    Wolf ", "Sea Wolf")]
    [InlineData("Sea\tWolf\u0007", "Sea Wolf")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY", "ABCDEFGHIJKLMNOPQRST")]
    [InlineData("ABCDEFGHIJKLMNOPQRS\U0001F6A2", "ABCDEFGHIJKLMNOPQRS")]
    [InlineData("ABCDEFGHIJKLMNOPQR\U0001F6A2", "ABCDEFGHIJKLMNOPQR\U0001F6A2")]
    [InlineData("ABCDEFGHIJKLMNOPQRS T", "ABCDEFGHIJKLMNOPQRS")]
    [InlineData("   ", null)]
    [InlineData("\u0001\u0002", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ATypedNameIsCleanedOrRefused(string? typed, string? kept) => Assert.Equal(kept, ShipyardWheelNames.Typed(typed));
}
