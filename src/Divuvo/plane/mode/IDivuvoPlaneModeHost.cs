using Divuvo.Catalogue;
using Divuvo.World;
using Divuvo.Meta.Ads;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>What plane mode needs of the host: the ship and world the next session loads, a ship load, the world's
/// tools for the throw, the sea's surface and the resources the aircraft are kept in.</summary>
internal interface IDivuvoPlaneModeHost
{
    /// <summary>The ship the next session loads, and whether it was chosen by the player.</summary>
    DivuvoShipCatalogEntry? ShipEntry { get; }

    bool ShipChosen { get; }

    DivuvoWorldDefinition? RequestedWorld { get; set; }

    /// <summary>The game runs a session and may start another (no load, no error, no ad holding it).</summary>
    bool CanLoad { get; }

    /// <summary>Loads the session again with this ship (null: the catalogue's own choice).</summary>
    void LoadShip(DivuvoShipCatalogEntry? entry, bool chosen, string reason);

    uint SelectedShipId { get; }

    ulong AllocateGestureId();

    /// <summary>One sample of a world tool, on whichever road the session runs; false when it was refused.</summary>
    bool SubmitTool(ToolCommand command);

    /// <summary>The session runs on the simulation library's own runtime, whose world is a few ticks ahead of the
    /// picture the frame reads.</summary>
    bool RuntimeTransport => false;

    bool TryGetSeaSurfaceY(float x, out float y);

    string? LoadText(string path);

    /// <summary>Where the plane's cloud veil lives (it outlasts every session).</summary>
    Divuvo.Engine.Scene.Transform? VeilParent { get; }

    /// <summary>The camera follows the ship no wider than this (half height, m) unless the ship needs more.</summary>
    void CameraFollowAtLeast(float halfHeight);

    /// <summary>Drops every gesture under way, before the session changes under it.</summary>
    void CancelGestures();

    /// <summary>The advert facts of a plane restart: round <paramref name="round"/>, the plane's own last advert at
    /// <paramref name="planeLastAdAt"/> (NaN: none yet).</summary>
    DivuvoPlaneRestartAd RestartAdFacts(int round, double planeLastAdAt);

    /// <summary>Sends the restart's advert opportunity to analytics.</summary>
    void RestartAdOpportunity(in DivuvoPlaneRestartAd facts, string verdict);

    /// <summary>Shows the plane restart's interstitial; true when it is showing.</summary>
    bool ShowRestartInterstitial();

    /// <summary>A plane flight was set up: the HUD warms its world panel for it on a later frame.</summary>
    void HudWarmupFlightLoaded();

    /// <summary>The template HUD the plane's keys stand on, when one is installed.</summary>
    Divuvo.Hud.DivuvoHudView? TemplateHud { get; }
}
