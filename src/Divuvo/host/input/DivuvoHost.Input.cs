using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Host;

// The host's entry points into world-tool input. The frame loop calls, in order: UpdateWorldToolInput once per
// frame (before any native stepping), PrepareWorldToolInputForNativeStep before each native step,
// ObserveWorldToolInputTicks after ticks completed and FlushWorldToolInputElectrical after each coherent snapshot.
public sealed partial class DivuvoHost
{
    private DivuvoWorldToolInput? _worldToolInput;

    internal DivuvoWorldToolInput? WorldToolInput => _worldToolInput;

    internal void DetachWorldToolInput()
    {
        _worldToolInput?.CancelAllInputGestures();
        _worldToolInput = null;
        ForgetWorldToolPort();
    }

    /// <summary>One frame of keyboard and mouse. False while a batch runs or when a replay ended the frame.</summary>
    internal bool UpdateWorldToolInput(EngineInput input, in CameraView camera, bool hudBlocksWorldInput, bool pointerOverUi,
        int renderTargetWidth = 0, int renderTargetHeight = 0)
    {
        if (_worldToolInput is not { } tools)
        {
            return true;
        }

        tools.FrameCount++;
        tools.SetCamera(camera);
        tools.SetCameraPixelScale(input.ScreenWidth, input.ScreenHeight, renderTargetWidth, renderTargetHeight);
        WorldToolMouseInputFrame mouse = CaptureWorldToolMouseInputFrame(input, renderTargetWidth, renderTargetHeight, pointerOverUi);
        return tools.ProcessFrameInput(WithoutTypedKeys(WithoutPlaneKeys(WithoutHelicopterKeys(DivuvoWorldToolInput.CaptureAsyncKeyboardEdges(input)))), mouse, hudBlocksWorldInput);
    }

    /// <summary>This frame's pointer for the world tools, in camera pixels. The router decided this frame whose the
    /// press is: the world sees only the strokes it was handed.</summary>
    private WorldToolMouseInputFrame CaptureWorldToolMouseInputFrame(EngineInput input, int renderTargetWidth, int renderTargetHeight,
        bool pointerOverUi)
    {
        Vector2 position = DivuvoWorldToolInput.ScreenToCameraPixels(input.MousePosition, input.ScreenWidth, input.ScreenHeight,
            renderTargetWidth, renderTargetHeight);
        return _routedWorldPointer.TakeFrame(position, pointerOverUi);
    }

    /// <summary>While a text field has the keyboard (the dock's rename window, say), the letters and digits typed
    /// into it are no shortcuts: an "r" in a ship's name must not restart the sea. Letting go of Shift still counts.</summary>
    internal AsyncKeyboardEdges WithoutTypedKeys(AsyncKeyboardEdges edges) =>
        UiContext.For(GameObject.Scene).EventSystem?.CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true }
            ? edges & AsyncKeyboardEdges.AlternateUp
            : edges;

    internal bool PrepareWorldToolInputForNativeStep() =>
        _worldToolInput is not { } tools || (tools.PreparePrecisionAimMaterialTargetForNativeStep() & tools.PrepareActiveAffineToolForNativeStep());

    internal void ObserveWorldToolInputTicks(uint ticks) => _worldToolInput?.ObserveCompletedNativeTicks(ticks);

    internal void FlushWorldToolInputElectrical() => _worldToolInput?.FlushPendingElectricalControls();

    /// <summary>After a world recentre: input's world positions follow the origin.</summary>
    internal void RebaseWorldToolInput(float offsetX, bool nativeGesturesRetired) =>
        _worldToolInput?.RebaseHorizontally(offsetX, nativeGesturesRetired);

    /// <summary>Before a batch begins: only from idle, and the batch's boundary request starts fresh.</summary>
    internal bool TryBeginWorldToolInputBatch()
    {
        if (_worldToolInput is not { } tools)
        {
            return true;
        }

        if (!tools.CanBeginAsyncBatch)
        {
            return false;
        }

        tools.BeginDeferredAsyncInputJob();
        return true;
    }
}
