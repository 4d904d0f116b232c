using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;
using Divuvo.Tools.Ufo;
using Raylib_cs;

namespace Divuvo.Host;

// What the helicopter reaches of the game, answered from the host's own state: each a one-line read or call.
public sealed partial class DivuvoHost : IDivuvoHelicopterHost
{
    /// <summary>The helicopter's frame, first of the feature frames: the saucer's ship hide and burning walls, then
    /// the helicopter.</summary>

    /// <summary>The helicopter holds the camera with a subject it wrote no more than three frames ago.</summary>
    internal bool HelicopterTakesCamera(out Bounds subject) => _features.Helicopter.Camera.TakesCamera(FrameCount, out subject);

    /// <summary>The helicopter gave the view back to the ship within the last few frames.</summary>
    internal bool HelicopterGaveCameraBack => _features.Helicopter.Camera.GaveCameraBack(FrameCount);

    /// <summary>While the helicopter is flown, the keys that fly it (W, S, the arrows, Space, D) leave the ship's
    /// telegraph and the shortcuts alone.</summary>
    internal AsyncKeyboardEdges WithoutHelicopterKeys(AsyncKeyboardEdges edges) => _features.Helicopter.HoldsKeys
        ? edges & ~(AsyncKeyboardEdges.TelegraphAhead | AsyncKeyboardEdges.TelegraphAstern | AsyncKeyboardEdges.TelegraphStop | AsyncKeyboardEdges.Destroy)
        : edges;

    bool IDivuvoHelicopterHost.Running => _state == AppState.Running && _session is not null;

    DivuvoToolSelection IDivuvoHelicopterHost.SelectedTool => _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Camera;

    void IDivuvoHelicopterHost.SelectTool(DivuvoToolSelection tool) => ReferenceSelectTool(tool);

    bool IDivuvoHelicopterHost.HelicopterBarred => _managedEmptyWorld || TutorialRunning;

    bool IDivuvoHelicopterHost.LoadingScreenVisible => _loadingScreenVisible;

    bool IDivuvoHelicopterHost.ShipFocusBounds(out Bounds box) => TryGetShipAutoFocusBounds(out box);

    double IDivuvoHelicopterHost.SimulationSeconds =>
        DivuvoHelicopterClock.FromTicks(FrameSnapshot?.SnapshotInfo.Stamp.CompletedTick ?? 0, _accumulator);

    Preferences? IDivuvoHelicopterHost.Preferences => App?.Preferences;

    long IDivuvoHelicopterHost.RentNowSeconds => RentNowSeconds;

    DivuvoHelicopterRentConfig IDivuvoHelicopterHost.RentConfig => DivuvoRemoteConfig.Helicopter;

    string IDivuvoHelicopterHost.RewardedSource => Ads.RewardedAds?.ProviderName ?? "none";

    string IDivuvoHelicopterHost.AdPolicyId => Ads.Policy.Id;

    void IDivuvoUfoHost.SaucerCue(bool arriving) => _features.Helicopter.Dock.SaucerCue(arriving);

    ShaderRegistry? IDivuvoHelicopterHost.Shaders => _features.ToolWorld?.Shaders;

    int IDivuvoHelicopterHost.FrameCount => FrameCount;

    void IDivuvoHelicopterHost.SetSceneInterest(Vector4 rect, float maxScale, float maxHalfHeight) =>
        _cameraController.SetSceneInterest(rect, maxScale, maxHalfHeight);

    void IDivuvoHelicopterHost.ClearSceneInterest() => _cameraController.ClearSceneInterest();

    float IDivuvoHelicopterHost.SceneInterestScale => _cameraController.SceneInterestScale;

    bool IDivuvoHelicopterHost.CameraFollowsShip => _autoFocusMode == AutoFocusMode.Ship;

    bool IDivuvoHelicopterHost.BeastFightHoldsCamera => _features.SeaBeasts.DarazodozFightHoldsCamera || _features.Kraken?.FightHoldsCamera == true;

    bool IDivuvoHelicopterHost.KeyHeld(KeyboardKey key) => App?.Input.GetKey(key) == true;

    bool IDivuvoHelicopterHost.KeyPressed(KeyboardKey key) => App?.Input.GetKeyDown(key) == true;

    bool IDivuvoHelicopterHost.SeaY(float x, out float y) => TryGetOceanSurfaceY(x, out y);

    bool IDivuvoHelicopterHost.DropParcel(Vector2 world, Vector2 velocity) => _features.FallingLoads.DropFrom(world, velocity);

    bool IDivuvoHelicopterHost.Dent(Vector2 at, float radius) => ToolWorld.Dent(at, radius);

    ulong IDivuvoHelicopterHost.NextGesture() => _worldToolInput?.Router.AllocateExternalGestureId() ?? 0;

    bool IDivuvoHelicopterHost.SubmitTool(Divuvo.Native.NativeApi.ToolCommand command)
    {
        command.StructSize = 96;
        return TrySubmitWorldTool(command);
    }

    uint IDivuvoHelicopterHost.SelectedShipId => SelectedNativeShipId;

    bool IDivuvoHelicopterHost.DragHeldBusy => _worldToolInput is { } input
        && (input.DragHeldPrepared || input.IsTerminalPending(Divuvo.Native.NativeApi.ToolId.DragHeld) || input.HasActiveWorldGesture);

    bool IDivuvoHelicopterHost.RuntimeTransport => _session?.RuntimeTransportEnabled == true;

    // The pilot's orange flight suit among the crew.
    bool IDivuvoHelicopterHost.DropPilot(Vector2 at, Vector2 velocity) => _features.CrewDolls.SpawnAt(at, velocity, new Color32(255, 120, 30, 255));

    void IDivuvoHelicopterHost.BlastAmongCrew(Vector2 at, float radius) => _features.CrewDolls.BlastAt(at, radius);

    Hud.DivuvoHudView? IDivuvoHelicopterHost.Hud => TemplateHud;

    void IDivuvoHelicopterHost.Warn(World.Hints.DivuvoWorldHint hint)
    {
        // A hint that waits for the player to do something keeps its plaque.
        WorldHintsQuiet(_worldHintVisitSeconds, out bool hardBusy);
        if (hardBusy || (_worldHintShowing is { Done: not World.Hints.DivuvoWorldHintDeed.None } && _worldHintView is { OnScreen: true }))
        {
            return;
        }

        ShowWorldHint(hint, _worldHintVisitSeconds, rules: false);
    }

    Divuvo.Engine.UI.RectTransform? IDivuvoHelicopterHost.CallNeighbour =>
        RightmostPlaneKey()?.Transform as Divuvo.Engine.UI.RectTransform;

    /// <summary>The rightmost plane key standing in the top row: the dynamite keys, the weather pad's, the plane list,
    /// the entry or the way back.</summary>
    private Plane.DivuvoPlaneHudButton? RightmostPlaneKey()
    {
        foreach (Plane.DivuvoPlaneHudButton? key in (ReadOnlySpan<Plane.DivuvoPlaneHudButton?>)[_features.PlaneLooks.DetonateKey, _features.PlaneLooks.DynamiteKey,
            _features.PlanePad.StormKey, _features.PlanePad.WindKey, _features.PlaneMode.ListKey, _features.PlaneMode.EntryKey, _features.PlaneMode.ShipBackKey])
        {
            if (key is { Shown: true })
            {
                return key;
            }
        }

        return null;
    }

    /// <summary>The last key shown in the top row beyond the worlds key: the helicopter's call key, which stands right of
    /// the plane's keys, or else the rightmost plane key; null when neither shows.</summary>
    private Divuvo.Engine.UI.RectTransform? TopRowRightmostKey() =>
        _features.Helicopter.Dock.Controls?.CallButton is { IsDestroyed: false } call && call.GameObject.ActiveInHierarchy
            ? call.Transform as Divuvo.Engine.UI.RectTransform
            : RightmostPlaneKey()?.Transform as Divuvo.Engine.UI.RectTransform;

    void IDivuvoHelicopterHost.SaucerButtons(bool beam, bool laser) => Ufo.HoldFromButtons(beam, laser);

    Vector2? IDivuvoHelicopterHost.SaucerGoal => Ufo.SteerGoal;

    bool IDivuvoUfoHost.SaucerFlown(out Vector2 body, out Vector2 hatch) => _features.Helicopter.Beam.SaucerFlown(out body, out hatch);

    bool IDivuvoUfoHost.HoldInBeam(Vector2 target, Vector4 bounds) => _features.Helicopter.Beam.HoldInBeam(target, bounds);

    bool IDivuvoUfoHost.BearInBeam(Vector2 a, Vector2 b) => _features.Helicopter.Beam.BearInBeam(a, b);

    void IDivuvoHelicopterHost.Row(string name, string[] keys, object[] values) => Row(name, keys, values);

    void IDivuvoHelicopterHost.DudazudNoteHeliAnswer(bool taken, string kindId) => _features.Dudazud.NoteHeliAnswer(taken, kindId);
}
