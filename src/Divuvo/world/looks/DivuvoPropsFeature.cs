using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Features;
using Divuvo.Presentation.World;
using Divuvo.Tools;

namespace Divuvo.World;

/// <summary>
/// A world's own pictures on the session: the bath's tiled wall, its foam, drain and plug, the trench's wrecks. Made
/// with the world's look when the world has any, presented every world frame after the features, gone with the look.
/// </summary>
internal sealed class DivuvoPropsFeature : IDivuvoFeature
{
    void IDivuvoFeature.Draw(in DivuvoFeatureFrame frame) => Present(frame);

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly DivuvoDrainFeature _drain;
    private readonly Func<float, float> _floorHeightAt;
    private DivuvoWorldProps? _props;

    public DivuvoPropsFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road, DivuvoDrainFeature drain)
    {
        _host = host;
        _status = status;
        _road = road;
        _drain = drain;
        // The floor under a place; where the session has no floor there, the world's own depth.
        _floorHeightAt = x =>
        {
            float y = _host.Snapshot is { } snapshot ? DivuvoWorldSnapshotQueries.FloorYAt(snapshot, x) : float.NaN;
            DivuvoWorldDefinition world = _host.World;
            return float.IsNaN(y) ? -(float.IsNaN(world.WaterDepth) ? 30f : world.WaterDepth * _host.ShipScale()) : y;
        };
    }

    /// <summary>The world's own pictures of this session, when its world has any.</summary>
    public DivuvoWorldProps? Props => _props;

    /// <summary>Makes the props for the world's look, again when the world, its scale or its backdrop changed.</summary>
    public void Make(bool headless, Func<ShaderRegistry> shaders, ResourceStore? resources, string? backdropPicture)
    {
        DivuvoWorldDefinition world = _host.World;
        if (_props is { } props && (!ReferenceEquals(props.World, world) || props.Scale != _host.Scale || props.BackdropPicture != backdropPicture))
        {
            Remove();
        }
        if (_props is null && DivuvoWorldProps.Wanted(world) && !headless)
        {
            _props = new DivuvoWorldProps(shaders(), resources, world, backdropPicture, _host.Scale, _road.SeaHeightAt, _floorHeightAt);
        }
    }

    public void Present(in DivuvoFeatureFrame frame)
    {
        if (_props is null || _status.SessionId() is null || _host.Presentation is not { } presentation || frame.Snapshot is not { } snapshot)
        {
            return;
        }
        _props.SetHidden(_host.PicturesHidden);
        if (_host.PicturesHidden)
        {
            return;
        }

        // The props take the hull's light, as every world picture does, and the player's lamp.
        _props.Present(new DivuvoWorldProps.Frame(_road.CameraViewRect(), _host.LaunchX - snapshot.WorldOriginX, presentation.ShipMaterial,
            presentation.LampSpot, _drain.PlugLift));
    }

    public void Remove()
    {
        _props?.Dispose();
        _props = null;
    }
}
