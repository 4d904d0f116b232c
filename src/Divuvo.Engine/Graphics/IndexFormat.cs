namespace Divuvo.Engine.Graphics;

/// <summary>Width of a mesh's indices. 32-bit is needed past 65,535 vertices.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}
