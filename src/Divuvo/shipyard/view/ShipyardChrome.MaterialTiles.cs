using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View;

// The material tiles show the colour that applies now: the chosen part's paint in the Paint step, the brush colour in
// the Expert step, else each material's own; each material and colour is painted once.
internal sealed partial class ShipyardChrome
{
    private readonly Dictionary<(ShipyardMat, uint), UiTexture> _matPics = [];

    /// <summary>The material tiles' pictures in the colour that applies now: the chosen part's paint in the Paint
    /// step, the brush colour in the Expert step, else each material's own.</summary>
    internal void RepaintMatTiles()
    {
        uint? shared = _w.Stage switch
        {
            ShipyardStage.Parts when _w.SelPart > 0 => _w.FirstCellOf(_w.SelPart) is int first and >= 0 ? _w.G.PaintOf(first) : 0x8D99A6,
            ShipyardStage.Parts => null,
            _ => _w.Color != 0 ? _w.Color & 0xFFFFFF : null,
        };
        foreach (ShipyardTile tile in _matTiles)
        {
            var mat = Enum.Parse<ShipyardMat>(tile.Key);
            uint colour = shared ?? ShipyardMaterials.Natural[(int)mat];
            if (tile.Shade == colour && tile.Pic.Texture is not null)
            {
                continue;
            }

            if (!_matPics.TryGetValue((mat, colour), out UiTexture? texture))
            {
                texture = MaterialPicture(mat, colour);
                _matPics[(mat, colour)] = texture;
                _v.Board.OwnedTextures.Add(texture);
            }

            tile.Shade = colour;
            tile.MakePicture = null;
            _lazyPictures.Remove(tile);
            tile.Pic.Texture = texture;
            tile.Pic.Color = UiColor.White;
        }
    }

    /// <summary>A material's picture in a colour: four cells of it painted so, as the board paints them.</summary>
    private static UiTexture MaterialPicture(ShipyardMat mat, uint colour)
    {
        var grid = new ShipyardGrid(2, 2);
        int part = grid.PartId("custom");
        for (int r = 0; r < 2; r++)
        {
            for (int c = 0; c < 2; c++)
            {
                grid.SetCell(c, r, mat, part, 0);
                int i = grid.At(c, r);
                grid.Col[i] = (colour & 0xFFFFFF) | 0x1000000;
                grid.Kind[i] = (byte)ShipyardKind.Skin;
            }
        }

        return GridPicture(grid, 32)!;
    }
}
