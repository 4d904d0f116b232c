using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Presentation.World;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

// The shown ship's own effects: a fireworks ship's rockets, the wake and its bubbles, the glow and the lanterns, and
// the smoke's blend between publications. Each is optional: its first fault switches it off for the run.
public sealed partial class DivuvoWorldPresentation
{
    private ulong _shipFireworksSession;
    private (ulong Previous, ulong Current)? _delayedSmokePrepared;
    private ulong _delayedSmokeSession;
    private ulong _shipGlowLanternSession;
    private string _shipGlowLanternShip = "";

    /// <summary>The charges of a fireworks ship and their rockets; empty for other ships.</summary>
    public DivuvoShipFireworks ShipFireworks { get; } = new();

    /// <summary>The rockets' show while the shown ship carries fireworks: the same presenter the worlds' own shows use,
    /// one rocket a volley.</summary>
    public DivuvoWorldFireworks? ShipFireworksPresenter { get; private set; }

    /// <summary>The world's own pictures are switched off (diagnostics): the ship's rockets are hidden with them.</summary>
    public Func<bool>? WorldPicturesHidden { get; set; }

    private string? _shipFireworksForShip;
    private DivuvoWorldFireworkShow? _shipFireworksShow;
    private DivuvoWorldFireworkShow? _shipFireworksUnavailableShow;
    private readonly ShipRocketLauncher _shipRocketLauncher = new();

    private void UpdateShipFireworksFrame(DivuvoPresentationFrame frame, Camera camera, double clock)
    {
        string? id = ShipCatalogId;
        if (!ReferenceEquals(id, _shipFireworksForShip))
        {
            _shipFireworksForShip = id;
            _shipFireworksShow = DivuvoShipFireworks.ShipFireworksOf(id);
            RemoveShipFireworks();
        }
        if (_shipFireworksShow is not { } show || ReferenceEquals(show, _shipFireworksUnavailableShow))
        {
            return;
        }
        if (ShipFireworksPresenter is null)
        {
            try
            {
                ShipFireworksPresenter = new DivuvoWorldFireworks(null, show, _shaders, _resources);
                _shipFireworksSession = 0;
            }
            catch (Exception exception) when (exception is InvalidOperationException or FileNotFoundException or ArgumentException)
            {
                Divuvo.Engine.Logging.Log.Warning("DIVUVO_MVP_SHIP_FIREWORKS_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
                _shipFireworksUnavailableShow = show;
                return;
            }
        }
        DivuvoWorldFireworks rockets = ShipFireworksPresenter;
        rockets.SetHidden(WorldPicturesHidden?.Invoke() == true);
        ulong session = frame.Info.Stamp.SessionId;
        // Not a feature of the list: the view keys what it keeps on the session stamp of the frame it presents.
        if (session != _shipFireworksSession)
        {
            _shipFireworksSession = session;
            rockets.Reset(unchecked((uint)session * 0x9e3779b1u) ^ 0xfa042u);
            ShipFireworks.Reset();
        }
        DivuvoWorldFireworks.Frame showFrame = ShipFireworksFrame(frame, camera, clock);
        ShipFireworks.GatherShipFireworkCharges(frame.Explosions.AsSpan(0, frame.ExplosionCount), clock);
        _shipRocketLauncher.Aim(rockets, showFrame);
        ShipFireworks.LaunchShipFireworks(clock, showFrame.View, _seaAt, _shipRocketLauncher);
        rockets.Step(showFrame);
    }

    /// <summary>The fireworks' frame: the clock, the camera's visible world, the sky's horizon line in it and the wind.</summary>
    private static DivuvoWorldFireworks.Frame ShipFireworksFrame(DivuvoPresentationFrame frame, Camera camera, double clock)
    {
        Vector3 centre = camera.GameObject.Transform.Position;
        float height = 2f * camera.OrthographicSize, width = height * camera.Aspect;
        var view = new Vector4(centre.X - width / 2f, centre.Y - height / 2f, width, height);
        float half = view.W / 2f;
        float ndc = half > 0f && float.IsFinite(view.Y) ? DivuvoStormPresentation.ComputeSkyHorizonNdcY(view.Y + half, half) : -1f;
        float horizon = view.Y + half * (Math.Clamp(ndc, -1f, 1f) + 1f);
        return new DivuvoWorldFireworks.Frame(clock, view, horizon, frame.Scene.Wind.CurrentX);
    }

    /// <summary>Moves the queued charges, everything in flight and the wake's bubbles with the world when its origin
    /// shifted.</summary>
    public void RebaseShipEffects(float offset)
    {
        if (offset == 0f || !float.IsFinite(offset))
        {
            return;
        }
        ShipFireworks.Rebase(offset);
        ShipFireworksPresenter?.Rebase(offset);
        Wake?.Rebase(offset);
    }

    private void RemoveShipFireworks()
    {
        if (ShipFireworksPresenter is not null)
        {
            ShipFireworksPresenter.Dispose();
            ShipFireworksPresenter = null;
        }
        ShipFireworks.Reset();
    }

    // One rocket from one charge: the show's launch takes a list of places and the frame it rises in.
    private sealed class ShipRocketLauncher : IDivuvoFireworksLauncher
    {
        private readonly Vector2[] _from = new Vector2[1];
        private DivuvoWorldFireworks? _rockets;
        private DivuvoWorldFireworks.Frame _frame;

        public void Aim(DivuvoWorldFireworks rockets, DivuvoWorldFireworks.Frame frame)
        {
            _rockets = rockets;
            _frame = frame;
        }

        public bool CanLaunch(double clock) => _rockets?.CanLaunch(clock) == true;

        public bool Launch(double clock, Vector2 from)
        {
            _from[0] = from;
            return _rockets?.Launch(clock, _from, 1, _frame) == true;
        }
    }

    private void CreateShipWake(ShaderRegistry shaders, ResourceStore resources)
    {
        string? json = resources.TryLoadText(DivuvoShipWakeTable.ResourcePath);
        DivuvoShipWake? wake = json is null ? null : DivuvoShipWake.TryCreate(shaders, resources);
        if (wake is null)
        {
            Divuvo.Engine.Logging.Log.Warning(DivuvoShipWakeBinding.ShipWakeTag + " unavailable (no shader or bubble sprite)");
            return;
        }
        Wake = wake;
        WakeBinding = new DivuvoShipWakeBinding(DivuvoShipWakeTable.Parse(json!));
    }

    private bool _shipWakeOff;

    // The wake is optional: its first fault is logged once, clears the bubbles and switches it off for the run.
    private void UpdateShipWakeFrame(DivuvoPresentationFrame frame, float dt)
    {
        if (Wake is null || WakeBinding is null)
        {
            return;
        }

        if (WakeRun is { Faulted: true } || ShipWakeSwitch is { } wakeOn && !wakeOn())
        {
            if (!_shipWakeOff)
            {
                Wake.Clear();
                _shipWakeOff = true;
            }

            return;
        }

        _shipWakeOff = false;
        try
        {
            // A long frame steps the bubbles a tenth of a second at most, so a stall does not fling them.
            WakeBinding.Update(frame, Ship.ShipVertices, ShipCatalogId, ShipPictureSize, MathF.Min(dt, 0.1f), Paused, _seaAt, Wake,
                ShipMaterial.GetFloat(s_daylight), ShipMaterial.GetVector(s_nightTint), ShipUnderWater);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Divuvo.Engine.Logging.Log.Error(DivuvoShipWakeBinding.ShipWakeTag + " fault " + exception.Message);
            if (WakeRun is { } run)
            {
                run.Faulted = true;
            }
            Wake.Clear();
            Wake.Dispose();
            Wake = null;
            WakeBinding = null;
        }
    }

    // The glow is optional: its first fault is logged once, hides it and switches it off for the rest of the run.
    private void UpdateShipGlowFrame(DivuvoPresentationFrame frame, Camera camera, float dt)
    {
        if (Glow is null)
        {
            return;
        }
        if (GlowSwitch is { On: false })
        {
            Glow.Hide();
            return;
        }
        try
        {
            Vector3 centre = camera.GameObject.Transform.Position;
            float halfHeight = camera.OrthographicSize;
            var view = new Vector4(centre.X, centre.Y, halfHeight * camera.Aspect, halfHeight);
            float pixelsPerMetre = camera.PixelHeight / (2f * MathF.Max(halfHeight, 0.01f));
            BindShipLanterns(frame.Info.Stamp.SessionId);
            Glow.Update(frame.Info.Stamp.SessionId, frame.Vertices.AsSpan(0, frame.VertexCount), Ship.ShipVertices, dt, Daylight, view,
                pixelsPerMetre, !Ship.Renderer.IsVisible && Ship.Renderer.ForceRenderingOff, frame.Triangles.AsSpan(0, frame.TriangleIndexCount),
                frame.TriangleIndexCount, _seaAt);
            LightsOutWatch.Observe(Glow.LitLastFrame, Glow.NightLastFrame, Math.Clamp(dt, 0f, 0.1f));
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Divuvo.Engine.Logging.Log.Error("DIVUVO_SHIP_GLOW fault " + exception);
            if (GlowSwitch is { } glowSwitch)
            {
                glowSwitch.Faulted = true;
            }
            Glow.Hide();
            Glow.Dispose();
            Glow = null;
        }
    }

    // Smoke glides between publications with the hull's blend only while a pair is shown.
    private void UpdateSourceGenericTexturePresentation(DivuvoPresentationFrame frame, bool blended)
    {
        ReadOnlySpan<GenericTextureRenderSpec> sprites = frame.GenericTextures.AsSpan(0, frame.GenericTextureCount);
        ulong session = frame.Info.Stamp.SessionId, tick = frame.Info.Stamp.CompletedTick;
        CapturePublishedSmokeMotion(frame, session, tick);
        // Not a feature of the list: the view keys what it keeps on the session stamp of the frame it presents.
        DelayedSmoke.Capture(tick, sprites, sameGeneration: session == _delayedSmokeSession);
        _delayedSmokeSession = session;
        bool force = false;
        if (_delayedSmokeRequest is { } request)
        {
            // The delayed pair moved on: its smoke is evaluated again and the batch rebuilt.
            if (_delayedSmokePrepared != (request.Previous, request.Current))
            {
                _delayedSmokePrepared = (request.Previous, request.Current);
                DelayedSmokeGeometryActive = DelayedSmoke.TryEvaluate(request.Previous, request.Current, request.Alpha);
                force = true;
            }
        }
        else if (_delayedSmokePrepared is not null)
        {
            _delayedSmokePrepared = null;
            DelayedSmokeGeometryActive = false;
            force = true;
        }
        SourceEffects.Update(sprites, frame.GenericTextureHash, session, tick, Math.Clamp(frame.Info.ShipCount, 1u, 2u),
            CreateShipWorldDepthTransform(DivuvoWorldRenderProfile.ShipSpriteLayer), DepthEnvelope.SourceShipCount > 1 ? DepthEnvelope.SourceMaxMaxPlaneId(1) : -1,
            GenericTextureBudgetLevel, EnableShipMotionInterpolation, Daylight, ShipMaterial.GetVector(s_nightTint), force,
            DelayedSmokeGeometryActive ? DelayedSmoke : null,
            DepthEnvelope.SourceShipCount > 1 ? CreateShipWorldDepthTransform(1, DivuvoWorldRenderProfile.ShipSpriteLayer) : null);
        SourceEffects.SetSmokePublicationBlend(DelayedSmokeGeometryActive ? _delayedSmokeRequest!.Value.Alpha : blended ? LastAlpha : 1f);
    }

    // Once a publication: a puff glides on from where it was shown when the publication came, and a newborn one
    // rides the hull point it was born on.
    private void CapturePublishedSmokeMotion(DivuvoPresentationFrame frame, ulong session, ulong tick)
    {
        DivuvoSmokeMotion motion = SourceEffects.SmokeMotion;
        if (session == motion.SessionId && tick == motion.Tick)
        {
            return;
        }

        bool blend = session == motion.SessionId && tick > motion.Tick;
        DivuvoSecondaryShipFrame secondary = frame.Secondary;
        ReadOnlySpan<ShipRenderVertex> primary = frame.Vertices.AsSpan(0, frame.VertexCount);
        ReadOnlySpan<Vec2> primaryBefore = frame.HasPreviousPositions ? frame.PreviousPositions : [];
        ReadOnlySpan<ShipRenderVertex> second = secondary.HasActiveSecondaryShip ? secondary.Vertices.AsSpan(0, secondary.VertexCount) : [];
        ReadOnlySpan<Vec2> secondBefore = secondary.HasActiveSecondaryShip && secondary.HasPreviousPositions
            ? secondary.PreviousPositions.AsSpan(0, Math.Min(secondary.VertexCount, secondary.PreviousPositions.Length))
            : [];
        motion.Capture(frame.GenericTextures, frame.GenericTextureCount, blend, SourceEffects.SmokePublicationBlend, primaryBefore, primary,
            secondBefore, second);
        motion.SessionId = session;
        motion.Tick = tick;
    }

    // Each session, and each ship shown in it, starts with fresh lamps and its own lanterns.
    private void BindShipLanterns(ulong session)
    {
        if (session == _shipGlowLanternSession && ShipCatalogId == _shipGlowLanternShip)
        {
            return;
        }
        _shipGlowLanternSession = session;
        _shipGlowLanternShip = ShipCatalogId;
        Glow!.Forget();
        Glow.Lanterns = DivuvoShipLanterns.For(ShipCatalogId);
        LightsOutWatch.Reset();
    }
}
