namespace Divuvo.Plane;

/// <summary>Sees one live effect bit of a frame.</summary>
public delegate void PlaneVfxBitVisitor(in PlaneVfxBit bit);
