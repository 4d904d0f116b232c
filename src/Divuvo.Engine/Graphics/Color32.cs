namespace Divuvo.Engine.Graphics;

/// <summary>An 8-bit-per-channel RGBA colour (vertex colours, pixels).</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A);
