using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// The floe atlas painted in code for a field whose picture the game does not ship: the field's columns by rows of
/// cells, 256 pixels wide and as tall as the field's aspect makes them, rows of pixels from the bottom up (straight
/// alpha). Each cell holds one slab of ice standing in the water at the field's waterline: a snow-white top with a
/// ragged edge, pale blue flanks and a foot under the waterline that the floe's under tint colours. The whole-floe
/// cells are wide slabs, the cells past them the smaller, rougher shards a blast leaves.
/// </summary>
public static class DivuvoWorldFloeArt
{
    public const int CellWidth = 256;

    /// <summary>The painted atlas of <paramref name="field"/>; its width and height come back.</summary>
    public static byte[] Paint(DivuvoWorldFloeField field, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(field);
        int columns = Math.Max(field.Columns, 1), rows = Math.Max(field.Rows, 1);
        int cellHeight = Math.Max(16, (int)MathF.Round(CellWidth * MathF.Max(field.Aspect, 0.25f)));
        width = CellWidth * columns;
        height = cellHeight * rows;
        var pixels = new byte[4 * width * height];
        // Clear pixels keep the ice's colour, so the filtered edge of a slab does not darken towards black.
        for (int at = 0; at < pixels.Length; at += 4)
        {
            pixels[at] = 214;
            pixels[at + 1] = 236;
            pixels[at + 2] = 246;
        }
        int floeCells = Math.Clamp(field.FloeCells, 1, columns * rows);
        float waterline = Math.Clamp(field.Waterline, 0.05f, 0.95f);
        for (int cell = 0; cell < columns * rows; cell++)
        {
            PaintCell(pixels, width, cellHeight, columns, rows, cell, cell >= floeCells, waterline);
        }
        return pixels;
    }

    private static void PaintCell(byte[] pixels, int width, int cellHeight, int columns, int rows, int cell, bool shard, float waterline)
    {
        int column = cell % columns, row = cell / columns;
        int x0 = column * CellWidth;
        // Cells are counted from the top row; pixel rows run from the bottom of the picture.
        int y0 = (rows - 1 - row) * cellHeight;
        float seed = cell * 7.13f + 1.7f;
        // The slab's ends and its heights above and below the waterline, as shares of the cell.
        float left = shard ? 0.18f + 0.08f * Wave(seed, 0.3f) : 0.04f + 0.03f * Wave(seed, 0.9f);
        float right = shard ? 0.82f - 0.08f * Wave(seed, 1.4f) : 0.96f - 0.03f * Wave(seed, 2.2f);
        float above = shard ? 0.05f + 0.03f * Wave(seed, 2.9f) : 0.07f + 0.04f * Wave(seed, 3.3f);
        float below = shard ? 0.12f : 0.2f + 0.05f * Wave(seed, 4.1f);
        for (int r = 0; r < cellHeight; r++)
        {
            float v = (r + 0.5f) / cellHeight;
            for (int k = 0; k < CellWidth; k++)
            {
                float u = (k + 0.5f) / CellWidth;
                float along = (u - left) / MathF.Max(right - left, 0.01f);
                if (along is < -0.05f or > 1.05f)
                {
                    continue;
                }
                // A ragged top that falls away towards both ends, and a foot that narrows under the water.
                float ends = MathF.Sqrt(Math.Clamp(MathF.Min(along, 1f - along) * 6f, 0f, 1f));
                float rough = 0.012f * MathF.Sin(u * 41f + seed) + 0.008f * MathF.Sin(u * 97f + 2f * seed) + (shard ? 0.02f * MathF.Sin(u * 23f + seed) : 0f);
                float top = waterline + (above + rough) * ends;
                float bottom = waterline - below * (0.35f + 0.65f * ends);
                float inside = MathF.Min(MathF.Min(top - v, v - bottom) * cellHeight, MathF.Min(along, 1f - along) * (right - left) * CellWidth);
                float alpha = Math.Clamp(inside + 0.5f, 0f, 1f);
                if (alpha <= 0f)
                {
                    continue;
                }
                float red, green, blue;
                if (v >= waterline)
                {
                    // Snow along the top, blue-white ice down the flank to the water.
                    float snow = Math.Clamp(1f - (top - v) * cellHeight / 5f, 0f, 1f);
                    float flank = (v - waterline) / MathF.Max(top - waterline, 0.001f);
                    red = 0.78f + 0.12f * flank + 0.08f * snow;
                    green = 0.9f + 0.06f * flank + 0.03f * snow;
                    blue = 0.96f + 0.04f * snow;
                }
                else
                {
                    // The foot: lighter near the waterline, fading deeper down.
                    float depth = (waterline - v) / MathF.Max(waterline - bottom, 0.001f);
                    red = 0.82f - 0.2f * depth;
                    green = 0.94f - 0.12f * depth;
                    blue = 0.98f - 0.04f * depth;
                    alpha *= 1f - 0.45f * depth;
                }
                int at = 4 * ((y0 + r) * width + x0 + k);
                pixels[at] = Byte(red);
                pixels[at + 1] = Byte(green);
                pixels[at + 2] = Byte(blue);
                pixels[at + 3] = Byte(alpha);
            }
        }
    }

    private static float Wave(float seed, float phase) => 0.5f + 0.5f * MathF.Sin(seed * 1.618f + phase * 2.399f);

    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
