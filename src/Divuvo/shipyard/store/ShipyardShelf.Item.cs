namespace Divuvo.Shipyard.Store;

public sealed partial class ShipyardShelf
{
    /// <summary>One saved ship: its place number, custom name, when it was made, its launches and how long it
    /// lasted before sinking (negative when it never sank), and how its file last opened.</summary>
    public sealed class Item
    {
        public int Number;
        public string? Custom;
        public long Created;
        public int Launches;
        public float Sunk = -1;
        public float SunkBefore = -1;
        public ShipyardLoad State;

        public string Name => string.IsNullOrWhiteSpace(Custom)
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Divuvo.Localisation.ReferenceUiText.T("shipyard_my_ship_n"), Number)
            : Custom;
    }
}
