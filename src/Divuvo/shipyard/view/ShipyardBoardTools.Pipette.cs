using System.Globalization;
using Divuvo.Audio;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View;

// The brush's pipette: a brush press held still a while takes the material and colour of the cell under it for the
// brush, and what the press painted is put back.
internal sealed partial class ShipyardBoardTools
{
    /// <summary>Seconds a brush press is held before it turns into a pipette.</summary>
    public const double PipetteSeconds = 0.55;

    /// <summary>Canvas units a press may move and still turn into a pipette.</summary>
    public const float PipetteSlop = 24;

    internal void PipetteCheck(double now)
    {
        if (Gesture is not { Kind: ShipyardGestureKind.Paint } g || _w.Tool != ShipyardTool.Brush
            || now - g.T0 < PipetteSeconds || g.Moved > PipetteSlop)
        {
            return;
        }

        if (g.Snap is not null)
        {
            _w.Restore(g.Snap);
        }

        int cell = ShipyardBoardCamera.CellIndex(_v.Board.Cam, _w.G, g.Pos.X, g.Pos.Y, out _, out _);
        DropGesture();
        if (_w.Pipette(cell))
        {
            string name = T("shipyard_mat_" + ((int)_w.Mat).ToString(CultureInfo.InvariantCulture)).ToLowerInvariant();
            _v.Chrome.Toast(string.Format(CultureInfo.InvariantCulture, T("shipyard_toast_pipette"), name), 2.6f);
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
            _v.Chrome.SyncBars();
        }

        _v.EstimateAt = now + 0.07;
    }
}
