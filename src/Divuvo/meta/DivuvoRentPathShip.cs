namespace Divuvo.Host;

/// <summary>One ship on the rent path.</summary>
internal sealed class DivuvoRentPathShip
{
}
