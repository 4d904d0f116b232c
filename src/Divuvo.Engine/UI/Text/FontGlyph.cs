namespace Divuvo.Engine.UI.Text;

/// <summary>
/// One glyph of a font asset at its base size, in pixels: advance, the distance-field bitmap's
/// left and top edges relative to the pen on the baseline (y up), its size, and where it sits
/// in the atlas (left, bottom, y up from the atlas bottom).
/// </summary>
public readonly record struct FontGlyph(float Advance, float Left, float Top, int Width, int Height, int AtlasX, int AtlasY);
