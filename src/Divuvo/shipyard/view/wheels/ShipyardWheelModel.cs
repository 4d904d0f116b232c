namespace Divuvo.Shipyard.View.Wheels;

/// <summary>What the right wheel shows: its entries with their names and swatches, the option tabs over it, and
/// what choosing an entry does. <see cref="Kind"/> names the model and keys its remembered wheel position.</summary>
public sealed class ShipyardWheelModel
{
    public string Kind = "";
    public string Title = "";
    public int N;
    public Func<int, string> Name = _ => "";
    public Func<int, uint?>? Swatch;
    /// <summary>The entry's picture; none while it is still to be made.</summary>
    public Func<int, Divuvo.Engine.UI.Graphics.UiTexture?>? Icon;
    public string[]? Opts;
    public int OptCur;
    public string OptRole = "";
    public Action<int> Apply = _ => { };
    public int Cur;
}
