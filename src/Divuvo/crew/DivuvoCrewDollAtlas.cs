using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Crew;

/// <summary>The crew dolls' picture atlas for the HUD: one sprite per cell of the 8 × 8 atlas the dolls are drawn
/// from, painted once.</summary>
public static class DivuvoCrewDollAtlas
{
    private static UiTexture? _texture;

    /// <summary>The sprite of atlas cell <paramref name="cell"/> (0 at the bottom left, row by row upward).</summary>
    public static UiSprite SpriteOf(int cell)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cell);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(cell, DivuvoCrewDollAtlasPainter.Cells * DivuvoCrewDollAtlasPainter.Cells);
        if (_texture is not { IsAlive: true })
        {
            _texture = UiTexture.FromRgba(DivuvoCrewDollAtlasPainter.Size, DivuvoCrewDollAtlasPainter.Size, DivuvoCrewDollAtlasPainter.Paint(),
                rowsFromTop: false, name: "Crew Doll Atlas");
        }

        const int pixels = DivuvoCrewDollAtlasPainter.CellPixels;
        int x = cell % DivuvoCrewDollAtlasPainter.Cells * pixels, y = cell / DivuvoCrewDollAtlasPainter.Cells * pixels;
        return new UiSprite(_texture, new UiRect(x, y, pixels, pixels), new Vector2(0.5f, 0.5f), 100f, default, "Crew Doll " + cell);
    }
}
