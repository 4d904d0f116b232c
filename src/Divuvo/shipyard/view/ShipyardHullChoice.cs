namespace Divuvo.Shipyard.View;

/// <summary>A hull the Hull step offers: a drawn hull type at its own length, or a sample ship.</summary>
public sealed record ShipyardHullChoice(string Key, string NameKey, string HullId);
