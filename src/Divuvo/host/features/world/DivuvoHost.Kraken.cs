using System.Numerics;
using Divuvo.World.Kraken;

namespace Divuvo.Host;

// The kraken's entry points: the frame, the world key, the camera's copy of what it holds, and what other code asks
// of it. Its state lives in its feature (DivuvoKraken).
public sealed partial class DivuvoHost
{
    internal DivuvoKraken Kraken => _features.Kraken;

    internal void KrakenNoteResumed() => _features.Kraken.Looks.NoteResumed();

    /// <summary>The weights the falling loads remember while the kraken grips.</summary>
    internal Vector4[] _krakenWeights => _features.Kraken.Weights;

    /// <summary>Before the kraken's frame: the router's skip test, and a click on the world while it rises.</summary>
    private void KrakenInputFrame()
    {
        DivuvoKraken kraken = _features.Kraken;
        _inputRouter.SetWorldPointerSkip(kraken.Counter.SkipTest);
        if (kraken.Mode == KrakenMode.Rise && App.Input.GetMouseButtonDown(Raylib_cs.MouseButton.Left) && !IsPointerOverHud)
        {
            // A click on the world skips the rise's clip (a touch is taken by the router's skip test).
            kraken.Shots.ClipTakesTouch();
        }
    }

    /// <summary>After the kraken's frame (the list's, after the helicopter's): the camera's copy of what it holds.</summary>
    private void KrakenCameraCopy()
    {
        DivuvoKraken kraken = _features.Kraken;
        if (kraken.Mode != KrakenMode.Off || _krakenMode != KrakenMode.Off)
        {
            // Only a kraken that is (or was, until this frame) in the sea tells the loads whether it grips.
            _features.FallingLoadWatchers.KrakenGripping = kraken.Mode == KrakenMode.Grip;
            _features.FallingLoadWatchers.KrakenClock = (float)kraken.Clock;
        }

        _krakenMode = kraken.Mode;
        _krakenShot = kraken.Shot;
        _krakenTakeStep = kraken.TakeStep;
        _krakenCameraTaken = kraken.Camera.Taken;
        _krakenCameraSnap = kraken.Camera.Snap;
        _krakenCameraSubject = kraken.Camera.Subject;
        _krakenBodyKnown = kraken.Camera.BodyKnown;
        _krakenBody = kraken.Camera.Body;
        _krakenSea = kraken.Sea;
        _krakenShipCentre = kraken.ShipCentre;
        _krakenBodyLength = kraken.BodyLength;
        if (!ReferenceEquals(_krakenDepthShown, kraken.DepthText))
        {
            // The depth gauge rides on the HUD's status line while the kraken climbs the wall.
            TemplateHud?.SetStatus(kraken.DepthText ?? string.Empty);
        }

        _krakenDepthShown = kraken.DepthText;
    }

    /// <summary>The world's "From the deep" key.</summary>
    internal void KrakenButtonPressed() => _features.Kraken.ButtonPressed();

    /// <summary>The kraken's say as a drag tool's press begins: true refuses it while the kraken holds the ship.</summary>
    internal bool KrakenRefusesTool(Divuvo.Native.NativeApi.ToolId tool) => _features.Kraken.Counter.RefusesTool(tool);

    /// <summary>A touch while the kraken rises skips its clip.</summary>
    internal bool KrakenClipTakesTouch() => _features.Kraken.Shots.ClipTakesTouch();

    /// <summary>A player's tool sample the library took: lightning, the laser, the saw and the dust wave answer to it.</summary>
    internal void KrakenObserveTool(Divuvo.Native.NativeApi.ToolId tool, Divuvo.Native.NativeApi.ToolPhase phase, Vector2 world) =>
        _features.Kraken.Counter.ObserveTool(tool, phase, world, _worldToolInput?.ActiveGesture.GestureId ?? 0);
}
