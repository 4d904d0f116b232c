/*
 * Passes the lesson's questions and actions to the tool input that the bridge holds at that
 * moment. Each member reads the bridge anew and keeps no copy, so a changed input is picked up on
 * the next call. With no input, queries give false or the camera tool, and actions do nothing.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Tools;
using Divuvo.Tools.Host;
using Divuvo.Tutorial;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The lesson's reach into the player's tool input, answered by the running session's world-tool input as the
/// world tools' bridge holds it, and the host's status for whether the world takes a strike now.</summary>
internal sealed class DivuvoTutorialToolInput(DivuvoWorldToolBridge tools, IDivuvoHostStatus status) : IDivuvoTutorialToolInput
{
    public bool TryGetCamera(out CameraView camera)
    {
        // Assigned first because the null test below can skip the call that fills it. A camera
        // without pixel area counts as a failure.
        camera = default;
        return tools.Input is { } input && input.TryGetCamera(out camera) && camera.PixelWidth > 0 && camera.PixelHeight > 0;
    }

    public void CancelAllInputGestures() => tools.Input?.CancelAllInputGestures();

    public DivuvoToolSelection SelectedTool => tools.Input?.SelectedTool ?? DivuvoToolSelection.Camera;

    public bool SelectedToolStrikesOnce => tools.Input?.SelectedToolDefinition.CommitsNativeOnPress ?? false;

    public bool StrikeSelectedToolAt(Vector2 cameraPixels)
    {
        // Only one-shot tools pass, since the commit below sends the whole strike in one call with
        // no later release.
        if (tools.Input is not { } input || !status.AcceptsInput || status.State != AppState.Running || status.Suspended || status.Session is null
            || !input.SelectedToolDefinition.CommitsNativeAsOneShot)
        {
            return false;
        }

        // An id of 0 means none was allocated, so nothing is committed.
        ulong gesture = input.Router.AllocateExternalGestureId();
        return gesture != 0 && input.CommitOneShotNativeTool(input.SelectedToolDefinition, gesture, ToolModifiers.None, cameraPixels);
    }

    public bool TryGetWaveRadius(out float radius, out float minimum, out float maximum)
    {
        radius = minimum = maximum = 0f;
        if (tools.Input is not { } input)
        {
            return false;
        }

        DivuvoToolDefinition wave = DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.WaveDriver);
        radius = input.GetPlayerGestureRadius(wave);
        // Sorted, so limits stored in reverse still give a positive range; equal limits return
        // false.
        minimum = MathF.Min(wave.RadiusMin, wave.RadiusMax);
        maximum = MathF.Max(wave.RadiusMin, wave.RadiusMax);
        return maximum > minimum;
    }

    public void SetWaveRadius(float radius) => tools.Input?.SetWaveDriverRadius(radius);
}
