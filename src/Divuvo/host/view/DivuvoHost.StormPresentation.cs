using Divuvo.Presentation;

namespace Divuvo.Host;

// The storm's sky, rain and lightning follow the snapshot and the camera: the bolts are laid out in clip space and the
// rain stops at the sea under the view. They are rebuilt only when one of their inputs changed, so a paused world
// under a still camera costs one comparison a frame.
public sealed partial class DivuvoHost
{
    private DivuvoStormPresentationInputs _stormPresentationInputs;
    private DivuvoWorldPresentation? _stormPresentationWorld;

    /// <summary>Storm presentation updates made so far (frames whose inputs had changed).</summary>
    internal long StormPresentationUpdateCount { get; private set; }

    /// <summary>
    /// Brings the storm presentation up to date with the last presented snapshot and the scene camera, when either (or
    /// the lamp, or the world's hidden layers) changed since the last update. Called by the world presentation each
    /// frame and whenever the camera's projection was refreshed.
    /// </summary>
    internal void UpdateStormPresentation()
    {
        if (_worldPresentation is not { } world || _sceneCamera is not { } camera || _presentationFrame.Info.Stamp.SessionId == 0)
        {
            return;
        }
        // Rain is seen wherever the player looks from: there is no cabin that keeps it out.
        const float rainSeen = 1f;
        var inputs = DivuvoStormPresentationInputs.Of(_presentationFrame, camera, world, rainSeen);
        if (ReferenceEquals(world, _stormPresentationWorld) && inputs == _stormPresentationInputs)
        {
            return;
        }
        world.PresentStorm(_presentationFrame, camera, rainSeen);
        _stormPresentationWorld = world;
        _stormPresentationInputs = inputs;
        StormPresentationUpdateCount++;
    }
}
