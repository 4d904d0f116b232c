using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Features;
using Divuvo.Meta.Ads;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// What the plane's parts read of the world around them and send into it, answered by whoever owns each: the ship in
/// use, the session's road and the game's holds from the host's status, the tool and destroy roads, the sea, the tool
/// in hand and the screen-to-world mapping from the world tools, the plane as drawn from the world's picture, the sky's
/// own cloud decks, the HUD and the press cues.
/// </summary>
internal interface IDivuvoPlaneWorld
{
    uint SelectedShipId { get; }

    /// <summary>The session runs on the owned runtime's transport (commands land a few ticks later, the world is
    /// drawn a few ticks behind).</summary>
    bool RuntimeTransport { get; }

    /// <summary>A session runs, the host takes input and is not suspended.</summary>
    bool AcceptsInput { get; }

    /// <summary>The game is suspended or paused by the player.</summary>
    bool Held => false;

    /// <summary>The game is suspended (its window lost focus or was minimised): the world stands still.</summary>
    bool Suspended => false;

    /// <summary>The session reports a storm blowing.</summary>
    bool PlaneNativeStormOn => false;

    /// <summary>Reads one setting of the running world; false without a session or when it cannot be read.</summary>
    bool TryReadSetting(SettingId id, out SettingDescriptor descriptor)
    {
        descriptor = default;
        return false;
    }

    /// <summary>The box the camera frames the ship by (its significant pieces, not the crumbs of debris), computed
    /// now; false without a ship to frame.</summary>
    bool ShipFocusBounds(out Bounds box)
    {
        box = default;
        return false;
    }

    ulong AllocateGestureId();

    /// <summary>One sample of a world tool, on whichever road the session runs; false when it was refused.</summary>
    bool SubmitTool(ToolCommand command);

    bool TryGetSeaSurfaceY(float x, out float y);

    /// <summary>Asks a destroy disc of the world at a point, on whichever road the session runs; false when
    /// refused.</summary>
    bool QueueDestroyAt(float x, float y, float radius);

    /// <summary>The tool the player holds.</summary>
    DivuvoToolSelection SelectedTool { get; }

    /// <summary>The world point under a screen point, as the player's tools map it.</summary>
    bool TryScreenToWorld(Vector2 screen, out Vector2 world);

    /// <summary>The plane's points as drawn this frame (empty before the first draw).</summary>
    ReadOnlySpan<Vector3> DrawnPlanePoints { get; }

    /// <summary>The world's effect sprites (smoke, steam), while the world is drawn.</summary>
    Divuvo.Presentation.DivuvoSourceGenericTexturePresentation? SourceEffects => null;

    /// <summary>The plane's own material, whose scene light the looks copy.</summary>
    Material? ShipMaterial => null;

    /// <summary>The ship look's per-point attributes are painted this frame through this hook.</summary>
    void PaintPlaneWounds(ShipAttributePainter? painter);

    /// <summary>Sparks thrown from a point of the plane, carried along at its velocity.</summary>
    void SparksFrom(Vector2 at, Vector2 carrier, int count);

    /// <summary>A blast's burst of fast sparks at a point, carried along at the given velocity.</summary>
    void BlastSparks(Vector2 at, Vector2 carrier)
    {
    }

    /// <summary>The world's answer to the tool gesture of that id flashes without its blast pulse (0: none).</summary>
    void QuietPulse(ulong gesture)
    {
    }

    /// <summary>The camera's short shake (not twice within a second).</summary>
    void Shake();

    /// <summary>A layer of sea splashes and water columns drawn at this sorting order, or null where none can be
    /// drawn; the caller owns it.</summary>
    Divuvo.Presentation.Effects.DivuvoDarazodozSplash? MakeSeaSplash(string name, int sortingOrder) => null;

    /// <summary>The scene's daylight 0..1 and its night tint, which the water columns are lit by.</summary>
    float Daylight(out Vector4 nightTint)
    {
        nightTint = Vector4.One;
        return 1f;
    }

    /// <summary>Parent of the plane's drawn layers; null when nothing can be drawn (no window, or the game is going
    /// away).</summary>
    Divuvo.Engine.Scene.Transform? LooksParent => null;

    /// <summary>The template HUD the plane's keys and the pad stand on, when one is installed.</summary>
    Divuvo.Hud.DivuvoHudView? TemplateHud => null;

    /// <summary>The app's resources; null before the app runs.</summary>
    ResourceStore? Resources => null;

    /// <summary>The plane's sky draws its own cloud decks (the looks then make no scud).</summary>
    bool SkyDrawsClouds => false;

    void CueUnavailable();

    void CueConfirm()
    {
    }

    /// <summary>A one-press use of the tool in hand (a bolt called onto the plane) begun and committed, for the
    /// analytics' tool episode; a press with no radius and no strength.</summary>
    void ObserveToolPress()
    {
    }
}

/// <summary>What plane mode reads beyond its parts' world, answered by whoever owns each: the aircraft's texts, the
/// camera's follow, the gestures under way, the restart's advert from the ads and the analytics' clock, and the HUD's
/// warm-up for a flight.</summary>
internal interface IDivuvoPlaneModeWorld : IDivuvoPlaneWorld
{
    string? LoadText(string path);

    /// <summary>Where the plane's cloud veil lives (it outlasts every session).</summary>
    Divuvo.Engine.Scene.Transform? VeilParent { get; }

    /// <summary>The camera follows the ship no wider than this (half height, m) unless the ship needs more.</summary>
    void CameraFollowAtLeast(float halfHeight);

    /// <summary>Drops every gesture under way, before the session changes under it.</summary>
    void CancelGestures();

    /// <summary>The HUD's side keys may stand: a session runs in a world that is not the empty one, no lesson runs or
    /// waits, and the loading screen is down.</summary>
    bool SideKeysAllowed => true;

    /// <summary>The game's sunk rule says the ship in play (the plane, in plane mode) has sunk or gone under.</summary>
    bool ShipUnderSea => false;

    /// <summary>The game runs a session.</summary>
    bool SessionRunning => true;

    /// <summary>What of the rest of the game holds the way back to the ship now: "offer_window" while the plane entry
    /// window is open, "ad" while an advert is on the screen or the consent form holds adverts back; null when
    /// nothing does.</summary>
    string? ShipBackHeld => null;

    /// <summary>One HUD event of the runtime's event log ("HUD_OPEN", "HUD_CLOSE") with its detail.</summary>
    void RuntimeEvent(string name, string detail)
    {
    }

    /// <summary>Pushes the game's state into the HUD at once (a surface opened or closed over it).</summary>
    void RefreshHud()
    {
    }

    /// <summary>The advert facts of a plane restart: round <paramref name="round"/>, the plane's own last advert at
    /// <paramref name="planeLastAdAt"/> (NaN: none yet).</summary>
    DivuvoPlaneRestartAd RestartAdFacts(int round, double planeLastAdAt);

    /// <summary>Sends the restart's advert opportunity to analytics.</summary>
    void RestartAdOpportunity(in DivuvoPlaneRestartAd facts, string verdict);

    /// <summary>Shows the plane restart's interstitial; true when it is showing.</summary>
    bool ShowRestartInterstitial();

    /// <summary>A plane flight was set up: the HUD warms its world panel for it on a later frame.</summary>
    void HudWarmupFlightLoaded();
}
