using Divuvo.Catalogue;

namespace Divuvo.World;

/// <summary>What the world features work out from the world and the selected ship the host gives them.</summary>
internal static class DivuvoWorldHostReads
{
    /// <summary>The selected ship's catalogue entry; a session always has one.</summary>
    public static DivuvoShipCatalogEntry SelectedShip(this IDivuvoWorldHost host) =>
        host.SelectedShipOrNull ?? throw new InvalidOperationException("No runtime-validated ship is selected before native Create");

    /// <summary>How much the world is scaled to fit the ship, as its depths are laid (1 for the sea).</summary>
    public static float ShipScale(this IDivuvoWorldHost host) =>
        host.World is { IsSea: false } world ? world.ScaleFor(host.ShipLength()) : 1f;

    /// <summary>The world's gravity as a share of the earth's (1 for the sea).</summary>
    public static float GravityShare(this IDivuvoWorldHost host) =>
        host.World is { IsSea: false } world ? DivuvoWorldPhysics.GravityShare(world) : 1f;
}
