namespace Divuvo.Shipyard;

/// <summary>The loaded ship's hull as the sunk rule splits it: for each shown point its piece's parent (a root is its
/// own parent), the hull points of each root, the hull points the ship had at load and the pieces holding any.</summary>
internal readonly record struct ShipyardHullPieces(int[] Parents, int[] HullPerRoot, int PointCount, int HullAtLoad, int Pieces);
