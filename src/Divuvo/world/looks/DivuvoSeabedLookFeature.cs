using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Features;
using Divuvo.Presentation.World;
using Divuvo.Tools;

namespace Divuvo.World;

/// <summary>
/// The dressing of a world's own seabed (plants, lairs, the sleeping eye, sunlight in the shallows): made with the look
/// of such a world, presented every world frame after the props, gone with the look.
/// </summary>
internal sealed class DivuvoSeabedLookFeature : IDivuvoFeature
{
    void IDivuvoFeature.Draw(in DivuvoFeatureFrame frame) => Present(frame);

    private static readonly int s_siltDaylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_siltNightTint = ShaderProperty.PropertyToID("_PelwickNightTint");

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private DivuvoWorldSeabedLookPresentation? _look;
    private Vector2 _eyeLook;
    private bool _hidden;

    private readonly Func<int>? _beastState;

    /// <param name="beastState">The kraken's state for the sleeping eye (0 asleep); null where no kraken lives.</param>
    public DivuvoSeabedLookFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road, Func<int>? beastState = null)
    {
        _host = host;
        _status = status;
        _road = road;
        _beastState = beastState;
    }

    /// <summary>The seabed look of the current world, when it has one.</summary>
    public DivuvoWorldSeabedLookPresentation? Look => _look;

    /// <summary>The seabed's dressing is hidden (it goes with the floor it stands on).</summary>
    public bool Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }

    /// <summary>Where the sleeping eye looks now, eased.</summary>
    internal Vector2 EyeLook => _eyeLook;

    /// <summary>Makes the seabed look for the current world when it has its own seabed and a look for it; a look made for
    /// another world goes first.</summary>
    public void Make(bool headless, Func<ShaderRegistry> shaders, ResourceStore? resources)
    {
        DivuvoWorldDefinition world = _host.World;
        if (_look is { } made && ReferenceEquals(made.World, world))
        {
            return;
        }
        Remove();
        if (world is not { IsSea: false, SeabedLook: not null, Seabed: not null } || headless)
        {
            return;
        }
        var look = new DivuvoWorldSeabedLookPresentation(shaders(), resources, world);
        _look = look;
        _eyeLook = Vector2.Zero;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_SEABED_LOOK world={0} plants={1} glowing={2} lairs={3} lair_cover={4:0.###} eye={5} sun_quads={6} renderers={7}",
            world.Id, look.PlantCount, look.GlowingPlantCount, look.LairCount, look.LairCover, look.HasEye ? 1 : 0, look.SunlightQuadCount,
            look.RendererCount));
    }

    public void Present(in DivuvoFeatureFrame frame)
    {
        if (_look is not { } look || _status.SessionId() is null || _host.Presentation is not { } presentation || frame.Snapshot is not { } snapshot)
        {
            return;
        }
        bool hidden = _hidden || _host.PicturesHidden;
        look.SetHidden(hidden);
        if (hidden)
        {
            return;
        }
        Vector4 view = _road.CameraViewRect();
        float seconds = snapshot.SnapshotInfo.Stamp.CompletedTick / 64f;
        // The dressing lies on the floor: it takes the silt's light (its daylight, raised by the sky's ice glow, and the
        // night's tint) and the player's lamp.
        Material silt = presentation.FloorLook.Silt;
        look.Present(new DivuvoWorldSeabedLookPresentation.Frame(view, snapshot.WorldOriginX, silt.GetFloat(s_siltDaylight), silt.GetVector(s_siltNightTint),
            presentation.LampSpot, presentation.Scene.Plants.BorrowedLightingMaterial, seconds, EyeLookAt(view, snapshot.WorldOriginX, frame.DeltaSeconds)));
    }

    /// <summary>
    /// Where the sleeping eye looks: nowhere unless it is near the view (within 1.2 × the larger view side of its centre)
    /// and the beast sleeps; then at the view's centre, each axis scaled by the half view height and clamped, 0.32 across
    /// and 0.12 up at most, eased at 0.8 a second.
    /// </summary>
    internal Vector2 EyeLookAt(Vector4 view, double originX, float deltaSeconds)
    {
        Vector2 target = Vector2.Zero;
        if (_host.World.SeabedLook is { SleepingEyeWidth: > 0f } look && BeastState < 2)
        {
            var eye = new Vector2((float)(look.SleepingEye.X - originX), -look.SleepingEye.Y);
            var centre = new Vector2(view.X + view.Z / 2f, view.Y + view.W / 2f);
            Vector2 off = centre - eye;
            if (off.Length() < 1.2f * MathF.Max(view.Z, view.W))
            {
                float half = MathF.Max(1f, view.W / 2f);
                target = new Vector2(Math.Clamp(off.X / half, -1f, 1f) * 0.32f, Math.Clamp(off.Y / half, -1f, 1f) * 0.12f);
            }
        }
        float step = 0.8f * Math.Clamp(deltaSeconds, 0f, 0.1f);
        Vector2 to = target - _eyeLook;
        float d = to.Length();
        _eyeLook = d <= step ? target : _eyeLook + to / d * step;
        return _eyeLook;
    }

    /// <summary>The kraken's state for the eye: 0 asleep, 2 awake (the eye then stops following the view).</summary>
    private int BeastState => _beastState?.Invoke() ?? 0;

    public void Remove()
    {
        _look?.Dispose();
        _look = null;
    }
}
