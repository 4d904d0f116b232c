using System.Numerics;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Host;

// A world's own pictures on the session: the bath's tiled wall, its foam, drain and plug, the trench's wrecks. Made
// with the world's look when the world has any, presented every world frame after the features, gone with the look.
public sealed partial class DivuvoHost
{
    private DivuvoWorldProps? _worldProps;
    private Func<float, float>? _worldFloorHeightAt;
    // The world's own pictures (props, polar sky, seabed dressing) are hidden by the "world" layer switch.
    internal bool _worldPicturesHidden;

    /// <summary>The world's own pictures of this session, when its world has any.</summary>
    internal DivuvoWorldProps? WorldProps => _worldProps;

    // The floor under a place; where the session has no floor there, the world's own depth.
    private Func<float, float> WorldFloorHeightAt => _worldFloorHeightAt ??= x =>
    {
        float y = _ports.Library is { } native ? WorldFloorYAt(native, x) : float.NaN;
        return float.IsNaN(y) ? -(float.IsNaN(_world.WaterDepth) ? 30f : _world.WaterDepth * WorldShipScale) : y;
    };

    private void PresentWorldProps()
    {
        if (_worldProps is null || _session is null || _worldPresentation is null || _ports.Library is not { } native)
        {
            return;
        }
        _worldProps.SetHidden(_worldPicturesHidden);
        if (_worldPicturesHidden)
        {
            return;
        }

        // The props take the hull's light, as every world picture does, and the player's lamp.
        _worldProps.Present(new DivuvoWorldProps.Frame(SkyView(), _worldLaunchX - native.WorldOriginX, _worldPresentation.ShipMaterial,
            _worldPresentation.LampSpot, _worldPlugLift));
    }

    private void RemoveWorldProps()
    {
        _worldProps?.Dispose();
        _worldProps = null;
    }
}
