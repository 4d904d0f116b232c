namespace Divuvo.Presentation;

/// <summary>A ship's wake table entry: its catalogue id, feel id, the picture grid its emitters are given in, and the emitters.</summary>
public sealed record DivuvoShipWakeShip(string ShipId, string Feel, int GridWidth, int GridHeight, IReadOnlyList<DivuvoShipWakeEmitter> Emitters);
