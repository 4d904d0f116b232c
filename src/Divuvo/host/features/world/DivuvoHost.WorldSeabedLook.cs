using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Host;

// The dressing of a world's own seabed (plants, lairs, the sleeping eye, sunlight in the shallows): made with the look of
// such a world, presented every world frame after the props, gone with the look.
public sealed partial class DivuvoHost
{
    private static readonly int s_worldSiltDaylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_worldSiltNightTint = ShaderProperty.PropertyToID("_PelwickNightTint");

    private DivuvoWorldSeabedLookPresentation? _worldSeabedLook;
    private ref Vector2 _krakenGrottoEyeLook => ref _outsideLayout.KrakenGrottoEyeLook;
    private bool _worldSeabedLookHidden;

    /// <summary>The seabed look of the current world, when it has one.</summary>
    internal DivuvoWorldSeabedLookPresentation? WorldSeabedLook => _worldSeabedLook;

    /// <summary>Makes the seabed look for the current world when it has its own seabed and a look for it; a look made for
    /// another world goes first.</summary>
    private void ApplyWorldSeabedLook()
    {
        if (_worldSeabedLook is { } made && ReferenceEquals(made.World, _world))
        {
            return;
        }
        RemoveWorldSeabedLook();
        if (_world is not { IsSea: false, SeabedLook: not null, Seabed: not null } || App.IsHeadless)
        {
            return;
        }
        var look = new DivuvoWorldSeabedLookPresentation(HostShaders(App), App.Resources, _world);
        _worldSeabedLook = look;
        _krakenGrottoEyeLook = Vector2.Zero;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_SEABED_LOOK world={0} plants={1} glowing={2} lairs={3} lair_cover={4:0.###} eye={5} sun_quads={6} renderers={7}",
            _world.Id, look.PlantCount, look.GlowingPlantCount, look.LairCount, look.LairCover, look.HasEye ? 1 : 0, look.SunlightQuadCount,
            look.RendererCount));
    }

    private void UpdateWorldSeabedLook()
    {
        if (_worldSeabedLook is not { } look || _session is null || _worldPresentation is null || _ports.Library is not { } native)
        {
            return;
        }
        bool hidden = _worldSeabedLookHidden || _worldPicturesHidden;
        look.SetHidden(hidden);
        if (hidden)
        {
            return;
        }
        Vector4 view = SkyView();
        float seconds = native.SnapshotInfo.Stamp.CompletedTick / 64f;
        // The dressing lies on the floor: it takes the silt's light (its daylight, raised by the sky's ice glow, and the
        // night's tint) and the player's lamp.
        Material silt = _worldPresentation.FloorLook.Silt;
        look.Present(new DivuvoWorldSeabedLookPresentation.Frame(view, native.WorldOriginX, silt.GetFloat(s_worldSiltDaylight), silt.GetVector(s_worldSiltNightTint),
            _worldPresentation.LampSpot, _worldPresentation.Scene.Plants.BorrowedLightingMaterial, seconds, KrakenGrottoEyeLook(view, native.WorldOriginX, App.Time.UnscaledDeltaTime)));
    }

    /// <summary>
    /// Where the sleeping eye looks: nowhere unless it is near the view (within 1.2 × the larger view side of its centre)
    /// and the beast sleeps; then at the view's centre, each axis scaled by the half view height and clamped, 0.32 across
    /// and 0.12 up at most, eased at 0.8 a second.
    /// </summary>
    internal Vector2 KrakenGrottoEyeLook(Vector4 view, double originX, float deltaSeconds)
    {
        Vector2 target = Vector2.Zero;
        if (_world.SeabedLook is { SleepingEyeWidth: > 0f } look && KrakenBeastState < 2)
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
        Vector2 to = target - _krakenGrottoEyeLook;
        float d = to.Length();
        _krakenGrottoEyeLook = d <= step ? target : _krakenGrottoEyeLook + to / d * step;
        return _krakenGrottoEyeLook;
    }

    /// <summary>The kraken's state for the eye: 0 asleep. No kraken is in the sea yet, so it always sleeps.</summary>
    private static int KrakenBeastState => 0;

    private void RemoveWorldSeabedLook()
    {
        _worldSeabedLook?.Dispose();
        _worldSeabedLook = null;
    }
}
