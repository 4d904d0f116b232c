namespace PelwickNative.Simulation;

/// <summary>Start-up data (material tables, ship definition, floor height map) that cannot build a
/// world. The message says which input and which item or field is wrong.</summary>
public sealed class StartupDataException(string message) : Exception(message);
