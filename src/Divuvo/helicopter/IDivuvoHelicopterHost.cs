using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;

namespace Divuvo.Helicopter;

/// <summary>What the helicopter needs of the game beyond the frame it is handed: the tool in hand and the way back to
/// another, the stored preferences and the rentals' clock, the rewarded video, the camera's follow, the keys, the
/// drop of a parcel and the HUD it puts its buttons on.</summary>
internal interface IDivuvoHelicopterHost
{
    /// <summary>A session runs in the running state with a camera.</summary>
    bool Running { get; }

    DivuvoToolSelection SelectedTool { get; }

    /// <summary>Selects a tool as the player would (the helicopter's leave sends the player back).</summary>
    void SelectTool(DivuvoToolSelection tool);

    /// <summary>The empty world, or the first-run lesson: no helicopter is wanted.</summary>
    bool HelicopterBarred { get; }

    bool LoadingScreenVisible { get; }

    /// <summary>A warning on the plaque of the world hints, shown now over any hint but not over a menu, a notice or
    /// the lesson; it is not stored as a hint the player has seen.</summary>
    void Warn(World.Hints.DivuvoWorldHint hint)
    {
    }

    /// <summary>The helicopter clock's source, s: the simulation's ticks plus the unspent step.</summary>
    double SimulationSeconds { get; }

    Preferences? Preferences { get; }

    long RentNowSeconds { get; }

    DivuvoHelicopterRentConfig RentConfig { get; }

    /// <summary>Rentals are paid by a rewarded video (else granted at once).</summary>
    bool RentNeedsAd { get; }

    void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed);

    /// <summary>The rewarded videos' provider, for the analytics rows ("none" without one).</summary>
    string RewardedSource { get; }

    /// <summary>The interstitial policy's id, for the analytics rows.</summary>
    string AdPolicyId { get; }

    ShaderRegistry? Shaders { get; }

    int FrameCount { get; }

    /// <summary>The camera's scene interest: a world rectangle (x, y, width, height) the ship follow keeps in view,
    /// zooming out at most <paramref name="maxScale"/> times and to at most <paramref name="maxHalfHeight"/>.</summary>
    void SetSceneInterest(Vector4 rect, float maxScale, float maxHalfHeight);

    void ClearSceneInterest();

    /// <summary>How far the interest zooms the follow out now (1 without one).</summary>
    float SceneInterestScale { get; }

    /// <summary>The camera follows the ship (the auto-focus is on the ship, not off or on a person).</summary>
    bool CameraFollowsShip { get; }

    /// <summary>A sea beast's fight holds the camera: the megalodon's attack run or the kraken's grip.</summary>
    bool BeastFightHoldsCamera { get; }

    /// <summary>The bounds the camera frames the ship by (its main piece, not the wreckage it left behind); false
    /// while there are none.</summary>
    bool ShipFocusBounds(out Divuvo.Engine.Graphics.Bounds box)
    {
        box = default;
        return false;
    }

    bool KeyHeld(Raylib_cs.KeyboardKey key);

    bool KeyPressed(Raylib_cs.KeyboardKey key);

    /// <summary>The sea surface height at x in the last snapshot.</summary>
    bool SeaY(float x, out float y);

    /// <summary>A parcel falls from a world point with the helicopter's velocity (false when the world refuses it).</summary>
    bool DropParcel(Vector2 world, Vector2 velocity);

    /// <summary>One destroy disc of the world at a world point, on either road (false when the world refused it).</summary>
    bool Dent(Vector2 at, float radius);

    /// <summary>A fresh gesture id from the input router's space for a gesture the helicopter makes itself; 0 when none
    /// can be had.</summary>
    ulong NextGesture() => 0;

    /// <summary>Submits a world tool command the helicopter made itself, on either road (false when refused).</summary>
    bool SubmitTool(Divuvo.Native.NativeApi.ToolCommand command) => false;

    /// <summary>The player's own drag-held grip is set up or still ending, or a world-tool gesture is under way: the
    /// claw may not lay a circle of its own.</summary>
    bool DragHeldBusy => false;

    /// <summary>The world's commands go through the owned runtime's queues.</summary>
    bool RuntimeTransport => false;

    /// <summary>The selected ship's id in the library.</summary>
    uint SelectedShipId => 0;

    /// <summary>The pilot of a crashed helicopter bails out: one crew doll dropped at a world point (false without a
    /// crew world or with dolls switched off).</summary>
    bool DropPilot(Vector2 at, Vector2 velocity);

    /// <summary>A wreck blew up at a world point: its blast throws the crew dolls within the radius and kills those
    /// close to it.</summary>
    void BlastAmongCrew(Vector2 at, float radius);

    /// <summary>The HUD the helicopter's buttons and dock live in, or null while none is installed.</summary>
    Hud.DivuvoHudView? Hud { get; }

    /// <summary>The rightmost key beside the worlds key in the row the call button stands in (the plane's keys), or
    /// null while none shows.</summary>
    Engine.UI.RectTransform? CallNeighbour { get; }

    /// <summary>The saucer's beam and laser buttons (or keys) held this frame.</summary>
    void SaucerButtons(bool beam, bool laser);

    /// <summary>Where a press on the world wants the saucer's hatch, or null while none holds it.</summary>
    Vector2? SaucerGoal => null;

    /// <summary>One analytics row of named values.</summary>
    void Row(string name, string[] keys, object[] values);

    /// <summary>The guide's helicopter offer is answered: a rent taken from it, or its dock closed without one.</summary>
    void DudazudNoteHeliAnswer(bool taken, string kindId);
}
