using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard;

/// <summary>What a build wrote: the number of points (structural cells), the drive and the electrical elements.</summary>
public sealed record ShipyardBuildResult(int Points, ShipyardDrive Drive, int Elements, int Width, int Height);
