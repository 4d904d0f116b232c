using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View;

// A saved drawn ship's name lives in two places: on its card in the dock and in its own file, painted on its hull.
// The yard keeps them one: a name given in the yard goes to the card when the ship is saved, and a card renamed in
// the dock while the yard still holds that ship is taken back when the yard opens or lets go of it.
internal sealed partial class ShipyardSaving
{
    /// <summary>The edited ship is a saved one.</summary>
    private bool WPlaced => _v.Editing >= 1 && _shelf.Find(_v.Editing) is not null;

    /// <summary>Gives the edited drawn ship the name its card was given in the dock.</summary>
    internal void WNameFromShelf()
    {
        if (!_w.DrawnLive || !WPlaced || _shelf.Find(_v.Editing)?.Custom is not { } custom || string.IsNullOrWhiteSpace(custom)
            || custom == ShipyardNames.Card(_w.G.Name))
        {
            return;
        }

        _w.G.Name = custom;
        _w.Changed();
        _v.Edited();
    }

    /// <summary>Gives the card of the edited drawn ship the name the ship carries.</summary>
    private void WNameToShelf()
    {
        if (!_w.DrawnLive || !WPlaced)
        {
            return;
        }

        string name = ShipyardNames.Card(_w.G.Name);
        if (name.Length > 0 && name != _shelf.Find(_v.Editing)!.Custom)
        {
            _shelf.Rename(_v.Editing, name);
        }
    }
}
