namespace Divuvo.Shipyard.Model;

/// <summary>A part tab of the art catalogue.</summary>
public sealed class ShipyardArtTab
{
    public string id = "";
    public string[] kinds = [];
    /// <summary>Id of the part whose card pictures the tab.</summary>
    public string icon = "";
}
