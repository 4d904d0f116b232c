using System.Numerics;
using Divuvo.Presentation.World;

namespace Divuvo.Host;

// The world's own sky things: the polar aurora and the planet over the moon, made with the world's look when it has
// them and presented every world frame.
public sealed partial class DivuvoHost
{
    private DivuvoWorldPolarPresentation? _worldPolarSky;

    internal DivuvoWorldPolarPresentation? WorldPolarSky => _worldPolarSky;

    private void PresentWorldPolarSky()
    {
        if (_worldPolarSky is null || _session is null || _worldPresentation is null || _ports.Library is not { } native)
        {
            return;
        }
        if (_worldPicturesHidden)
        {
            _worldPolarSky.Hide();
            return;
        }
        Vector4 view = SkyView();
        float sea = TryGetToolSeaY(view.X + view.Z / 2f, out float y) ? y : 0f;
        float horizon = view.W > 0f ? Math.Clamp((sea - view.Y) / view.W * 2f - 1f, -1f, 1f) : -1f;
        var storm = native.StormRenderState;
        float stormLight = storm.IsActive != 0 ? 1f - Math.Clamp(storm.AmbientDarkening, 0f, 1f) : 1f;
        _worldPolarSky.Present(new DivuvoWorldPolarPresentation.Frame(view, horizon, _worldPresentation.Daylight, stormLight, WorldVolcanoSeconds,
            WorldAuroraSeed));
    }

    private void RemoveWorldPolarSky()
    {
        _worldPolarSky?.Dispose();
        _worldPolarSky = null;
    }
}
