namespace PelwickNative.Definition;

/// <summary>Thrown when bytes handed in as a ship definition cannot be accepted; the message names
/// what is wrong.</summary>
public sealed class ShipDefinitionException : FormatException
{
    public ShipDefinitionException(string message) : base(message) { }
    public ShipDefinitionException(string message, Exception inner) : base(message, inner) { }
}
