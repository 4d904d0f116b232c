using Divuvo.Engine.Core;
using Divuvo.Presentation;

namespace Divuvo.Host;

// The sky around the ships (stars, clouds, the storm's rain and lightning, the sea plants) is made once, with the
// first world view, and lent to the world presentation of every session after it: a new session only makes the stars
// and the plants forget what they were built for, and the host's teardown releases their meshes before the rest.
public sealed partial class DivuvoHost
{
    private DivuvoScenePresentation? _scenePresentation;

    /// <summary>The host's sky, plant and storm presentation, once a world view made it.</summary>
    internal DivuvoScenePresentation? ScenePresentation => _scenePresentation;

    /// <summary>The presentation to lend to the next world presentation, made on first need.</summary>
    private DivuvoScenePresentation ScenePresentationFor(EngineApp app) =>
        _scenePresentation ??= new DivuvoScenePresentation(HostShaders(app), app.Resources);

    /// <summary>At every new native session: the first snapshot of the session builds the stars and the plants again.</summary>
    private void ResetScenePresentationForNewSession() => _scenePresentation?.ResetForNewSession();

    /// <summary>Host teardown: the star and plant meshes go first, then everything else.</summary>
    private void ReleaseScenePresentation()
    {
        if (_scenePresentation is not { } scene)
        {
            return;
        }
        _scenePresentation = null;
        scene.ReleaseMeshesForHostTeardown();
        scene.Dispose();
    }
}
