using Divuvo.Audio;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.View;

// Four ready ships to try, from the settings drawer's Samples page: the new "Titanic", a tug, the liner with a gash
// below the water and a liner of brick. A sample always takes the place of the new ship (the draft), never of a saved
// ship: a saved ship being edited is saved and let go first, and undo brings back the ship the sample replaced.
public sealed partial class DivuvoShipyardView
{
    /// <summary>The samples in the order they are offered: their text, how each is built and the name it is given.</summary>
    internal static readonly (string Key, Action<ShipyardGrid, string> Build, string NameKey)[] Samples =
    [
        ("shipyard_sample_titanic", ShipyardSamples.PaintedLiner, "shipyard_titanic"),
        ("shipyard_sample_tug", ShipyardSamples.PaintedTug, "shipyard_my_ship"),
        ("shipyard_sample_gash", ShipyardSamples.PaintedGash, "shipyard_titanic"),
        ("shipyard_sample_brick", ShipyardSamples.PaintedBrick, "shipyard_titanic"),
    ];

    internal static readonly (string Action, string Key)[] WSampleRows =
        Samples.Select((s, i) => ("set_sample_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Key)).ToArray();

    /// <summary>Puts sample <paramref name="i"/> on the slipway in place of the new ship.</summary>
    internal void LoadSample(int i)
    {
        if (i < 0 || i >= Samples.Length)
        {
            return;
        }

        (string key, Action<ShipyardGrid, string> build, string nameKey) = Samples[i];
        Cue(DivuvoUiCue.Confirm);
        if (Editing >= 1)
        {
            // The saved ship keeps its place and file; the sample goes where the new ship lives.
            Saving.LetGoOfShip();
            Editing = 0;
            _w.ClearHistory();
            if (_store.LoadDraft(_w.G, out _))
            {
                _w.PushUndo();
            }
        }
        else
        {
            _w.PushUndo();
        }

        build(_w.G, T(nameKey));
        _w.Ghost = null;
        _w.SelPart = 0;
        _w.PartGhost = null;
        if (key == "shipyard_sample_tug")
        {
            _w.Stage = ShipyardStage.Blocks;
            _w.KitTray = ShipyardKitTray.Blocks;
        }
        else if (_w.Stage == ShipyardStage.Blocks && !_w.BlocksLive)
        {
            _w.Stage = ShipyardStage.Parts;
        }

        _w.Changed();
        _w.Estimate();
        Cards.CloseHelp();
        Wheels.NewShip();
        Board.SyncWheelsMode();
        if (Wheels.WheelsMode)
        {
            Wheels.WToastSay(T(key));
        }
        else
        {
            Chrome.SyncVerdict();
            Board.FitYard(false);
            Chrome.Toast(T(key), 2.6f);
        }

        Edited();
    }
}
