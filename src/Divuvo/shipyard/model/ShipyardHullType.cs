namespace Divuvo.Shipyard.Model;

/// <summary>A kit hull type: its material, the length and height it starts at and the limits a resize keeps to,
/// all in grid cells.</summary>
public sealed record ShipyardHullType(string Key, string NameKey, ShipyardMat Mat, int Len, int H, int MinLen, int MaxLen, int MinH, int MaxH);
