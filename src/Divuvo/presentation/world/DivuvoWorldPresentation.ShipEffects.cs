using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Host;
using Divuvo.Native;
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
    private bool _shipFireworksUnavailable;

    /// <summary>The charges of a fireworks ship and their rockets; empty for other ships.</summary>
    public DivuvoShipFireworks ShipFireworks { get; } = new();

    /// <summary>The rockets' presenter while the shown ship carries fireworks.</summary>
    public DivuvoFireworksPresenter? ShipFireworksPresenter { get; private set; }

    private void UpdateShipFireworksFrame(DivuvoPresentationFrame frame, Camera camera, double clock)
    {
        if (!DivuvoShipFireworks.ShipHasFireworks(ShipCatalogId))
        {
            RemoveShipFireworks();
            return;
        }
        if (_shipFireworksUnavailable)
        {
            return;
        }
        if (ShipFireworksPresenter is null)
        {
            try
            {
                ShipFireworksPresenter = new DivuvoFireworksPresenter(_shaders);
                _shipFireworksSession = 0;
            }
            catch (Exception exception) when (exception is InvalidOperationException or FileNotFoundException)
            {
                Divuvo.Engine.Logging.Log.Warning("DIVUVO_MVP_SHIP_FIREWORKS_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
                _shipFireworksUnavailable = true;
                return;
            }
        }
        ulong session = frame.Info.Stamp.SessionId;
        // Not a feature of the list: the view keys what it keeps on the session stamp of the frame it presents.
        if (session != _shipFireworksSession)
        {
            _shipFireworksSession = session;
            ShipFireworksPresenter.ResetRandom(unchecked((uint)session * 0x9e3779b1u) ^ 0xfa042u);
            ShipFireworks.Reset();
        }
        Vector3 centre = camera.GameObject.Transform.Position;
        float height = 2f * camera.OrthographicSize, width = height * camera.Aspect;
        var view = new Vector4(centre.X - width / 2f, centre.Y - height / 2f, width, height);
        ShipFireworks.GatherShipFireworkCharges(frame.Explosions.AsSpan(0, frame.ExplosionCount), clock);
        ShipFireworks.LaunchShipFireworks(clock, view, _seaAt, ShipFireworksPresenter);
        ShipFireworksPresenter.Step(clock);
    }

    private void RemoveShipFireworks()
    {
        if (ShipFireworksPresenter is not null)
        {
            ShipFireworksPresenter.Dispose();
            ShipFireworksPresenter = null;
            ShipFireworks.Reset();
        }
        _shipFireworksUnavailable = false;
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

    // The wake is optional: its first fault is logged once, clears the bubbles and switches it off for the run.
    private void UpdateShipWakeFrame(DivuvoPresentationFrame frame, float dt)
    {
        if (Wake is null || WakeBinding is null)
        {
            return;
        }
        try
        {
            WakeBinding.Update(frame, Ship.ShipVertices, ShipCatalogId, ShipPictureSize, dt, Paused, _seaAt, Wake,
                ShipMaterial.GetFloat(s_daylight), ShipMaterial.GetVector(s_nightTint));
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Divuvo.Engine.Logging.Log.Error(DivuvoShipWakeBinding.ShipWakeTag + " fault " + exception.Message);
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
            CreateShipWorldDepthTransform(DivuvoWorldRenderProfile.ShipSpriteLayer), -1, GenericTextureBudgetLevel, EnableShipMotionInterpolation, Daylight,
            ShipMaterial.GetVector(s_nightTint), force, DelayedSmokeGeometryActive ? DelayedSmoke : null);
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
