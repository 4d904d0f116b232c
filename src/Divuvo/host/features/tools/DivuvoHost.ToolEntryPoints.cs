using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Presentation.Effects;
using Divuvo.Tools;
using Divuvo.Tools.AcidCloud;
using Divuvo.Tools.Annihilation;
using Divuvo.Tools.Asteroid;
using Divuvo.Tools.AttachedBombs;
using Divuvo.Tools.BlackHole;
using Divuvo.Tools.FallingLoads;
using Divuvo.Tools.Flamethrower;
using Divuvo.Tools.Host;
using Divuvo.Tools.PixelTnt;
using Divuvo.Tools.SeaMines;
using Divuvo.Tools.SkyBombs;
using Divuvo.Tools.Ufo;
using Divuvo.World;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The host-run tools as other code (input, HUD, presentation, tests) reaches them: each a one-line call into the tool
// set or into a tool of it. The tools' state is their own.
public sealed partial class DivuvoHost : IDivuvoWorldToolBridgeHost, IDivuvoSkyBombsHost, IDivuvoAttachmentSelectionHost
{
    /// <summary>The host-run tools and their fault rule.</summary>
    internal DivuvoHostToolSet Tools => _features.Tools;

    internal bool NewToolDisabled(DivuvoToolSelection selection) => Tools.Disabled(selection);

    internal void NewToolFault(DivuvoToolSelection selection, string hook, Exception? exception) => Tools.Fault(selection, hook, exception);

    /// <summary>The routes of the host-run tools.</summary>
    internal DivuvoToolRouter ToolRouter => _features.ToolRouter;

    internal void NewToolSelectionChanged(DivuvoToolSelection previous, DivuvoToolSelection selection) => ToolRouter.NewToolSelectionChanged(previous, selection);

    internal void NewToolPointerDown(in DivuvoToolDefinition definition, ulong gesture, Vector2 screen) => ToolRouter.NewToolPointerDown(definition, gesture, screen);

    internal void NewToolPointerMove(in DivuvoToolDefinition definition, Vector2 screen) => ToolRouter.NewToolPointerMove(definition, screen);

    internal void NewToolPointerUp(in DivuvoToolDefinition definition, Vector2 startScreen, Vector2 endScreen)
    {
        if (definition.IsHuman)
        {
            PersonToolReleased(endScreen);
            return;
        }

        ToolRouter.NewToolPointerUp(definition, startScreen, endScreen);
    }

    internal void NewToolPointerCancel(in DivuvoToolDefinition definition) => ToolRouter.NewToolPointerCancel(definition);

    /// <summary>The sky bombs' own step, the sky-bombs hint, then every other host-run tool (in the late frame).</summary>
    internal void UpdateSkyBombs() => ToolRouter.UpdateSkyBombs();

    internal void UpdateSkyBombsHintGuarded() => ToolRouter.UpdateSkyBombsHintGuarded();

    internal void UpdateNewTools() => ToolRouter.UpdateNewTools();

    internal void ResetNewTools() => ToolRouter.ResetNewTools();

    internal void RebaseNewTools(float offsetX) => ToolRouter.RebaseNewTools(offsetX);

    internal void DisposeNewTools() => ToolRouter.DisposeNewTools();

    /// <summary>Pixel TNT.</summary>
    internal DivuvoPixelTnt PixelTnt => Tools.Get<DivuvoPixelTnt>();

    /// <summary>The sea mines.</summary>
    internal DivuvoSeaMines SeaMines => Tools.Get<DivuvoSeaMines>();

    /// <summary>The bombs stuck on the ship.</summary>
    internal DivuvoAttachedBombs AttachedBombs => _features.AttachedBombs;

    internal static bool IsAttachmentTool(DivuvoToolSelection selection) => DivuvoAttachedBombs.IsAttachmentTool(selection);

    internal void RefreshAttachedBombCounts() => AttachedBombs.RefreshCounts();

    internal bool DetonateRcBombs() => AttachedBombs.DetonateRcBombs();

    internal bool DetonateAntiMatterBombs() => AttachedBombs.DetonateAntiMatterBombs();

    /// <summary>The tool strip's detonate key for the remote bombs.</summary>
    internal void DetonateRemoteFromAttachmentContext()
    {
        CancelAttachmentSelection();
        AttachedBombs.DetonateRcBombs();
        AttachedBombs.RefreshCounts();
    }

    /// <summary>The tool strip's detonate key for the anti-matter bombs.</summary>
    internal void DetonateAntiMatterFromAttachmentContext()
    {
        CancelAttachmentSelection();
        AttachedBombs.DetonateAntiMatterBombs();
        AttachedBombs.RefreshCounts();
    }

    /// <summary>A player's press on a device is read and answered against the ship on screen: a simulation batch still
    /// running on the worker is finished first (as a tool press does), rather than the press being dropped.</summary>
    private void FinishDevicePressBatch()
    {
        if (_ports.Library is { HasAsyncWork: true, RuntimeTransportEnabled: false } native)
        {
            native.CompleteAsyncWork(requestTickBoundary: true);
        }
    }

    /// <summary>Picking a device on the ship to set its power or take it off.</summary>
    internal DivuvoAttachmentSelection AttachmentSelection => _features.AttachmentSelection;

    internal void CancelAttachmentSelection() => AttachmentSelection.CancelAttachmentSelection();

    internal bool SelectAttachmentAtScreen(Vector2 screen) => AttachmentSelection.SelectAttachmentAtScreen(screen);

    internal void RefreshAttachmentSelectionPreview() => AttachmentSelection.RefreshAttachmentSelectionPreview();

    internal void RefreshAttachmentContext(DivuvoToolSelection selection) => AttachmentSelection.RefreshAttachmentContext(selection);

    internal bool RefreshAttachmentConfiguration() => AttachmentSelection.RefreshAttachmentConfiguration();

    internal bool SelectOrRemoveAttachment() => AttachmentSelection.SelectOrRemoveAttachment();

    internal bool SetSelectedAttachmentPower(ulong sessionId, uint slot, uint generation, float value) =>
        AttachmentSelection.SetSelectedAttachmentPower(sessionId, slot, generation, value);

    internal DivuvoAcidCloudTool AcidCloud => Tools.Get<DivuvoAcidCloudTool>();

    internal DivuvoBlackHoleTool BlackHole => Tools.Get<DivuvoBlackHoleTool>();

    internal DivuvoFlamethrowerTool Flamethrower => Tools.Get<DivuvoFlamethrowerTool>();

    internal DivuvoAnnihilationTool Annihilation => _features.Annihilation;

    /// <summary>The open black hole wants the present pass that carries its lens.</summary>
    internal bool BlackHoleLensWanted => BlackHole.LensWanted;

    internal void ApplyBlackHoleLensForCamera(Camera? camera) => BlackHole.ApplyLens(camera);

    internal DivuvoFallingLoadsTool FallingLoads => _features.FallingLoads;

    internal DivuvoAsteroidTool Asteroid => _features.Asteroid;

    internal DivuvoUfoTool Ufo => _features.Ufo;

    /// <summary>The flames outside the world's stream (the saucer's burning walls, the plane's fires), added to the
    /// ship's own flames of the source effects.</summary>
    internal Action<Divuvo.Presentation.Effects.DivuvoSourceVfxP0B> AppendExtraShipFlamesHook => _features.ExtraShipFlames;

    /// <summary>The sea surface height at x, for the asteroid's aims and strikes (0 without a session).</summary>
    internal float AsteroidSurface(float x) => Asteroid.Surface(x);

    /// <summary>Flight ticks for the current world's gravity.</summary>
    internal uint WorldAsteroidFlightTicks => Asteroid.WorldAsteroidFlightTicks;

    /// <summary>A session runs and takes its tool input through the runtime transport.</summary>
    internal bool RuntimeToolInputEnabled => _session is { RuntimeTransportEnabled: true };

    internal DivuvoFallingLoadWatchers FallingLoadWatchers => _features.FallingLoadWatchers;

    internal bool AnnihilationTakes(in DivuvoToolDefinition definition) => Annihilation.Takes(definition);

    internal bool AnnihilationTap(Vector2 screen) => Annihilation.Tap(screen);

    /// <summary>The world as the host-run tools reach it.</summary>
    internal DivuvoWorldToolBridge ToolWorld => _features.ToolWorld;

    /// <summary>The sky bombs.</summary>
    internal DivuvoSkyBombs SkyBombs => Tools.Get<DivuvoSkyBombs>();

    internal bool ToolWorldReady => ToolWorld.Ready;

    internal bool ToolScreenToWorld(Vector2 screen, out Vector2 world) => ToolWorld.ScreenToWorld(screen, out world);

    internal Vector4 SkyView() => ToolWorld.CameraViewRect();

    internal int ToolHullPoints(int ship, out Vector2[] points, out bool[] member) => ToolWorld.HullPoints(ship, out points, out member);

    internal bool TryGetToolSeaY(float x, out float y) => ToolWorld.SeaY(x, out y);

    internal bool TrySubmitWorldTool(ToolCommand command) => ToolWorld.Submit(command);

    internal bool SubmitSkyBombTap(ToolId tool, Vector2 at) => ToolWorld.Tap(tool, at);

    internal ulong NextSkyGesture() => ToolWorld.NextGesture();

    internal bool ToolSeaBlast(Vector2 at, float radius, float strength) => ToolWorld.SeaBlast(at, radius, strength);

    internal bool ToolDent(Vector2 at, float radius) => ToolWorld.Dent(at, radius);

    internal bool ToolFountain(Vector2 atSea, float height, bool sound) => ToolWorld.Fountain(atSea, height, sound);

    internal void SkyHaptic() => ToolWorld.Haptic();

    internal void ToolCameraShake() => ToolWorld.CameraShake();

    internal Vector4 ToolLight() => ToolWorld.Light();

    internal bool SkyBombsOn => SkyBombs.SkyBombsOn;

    internal string DescribeSkyBombs() => SkyBombs.DescribeSkyBombs();

    /// <summary>The middle of the ships' hull points in x (the fallback when there are none).</summary>
    internal float ShipMiddleX(float fallback) => ((IDivuvoToolWorld)ToolWorld).ShipMiddleX(fallback);

    // What the world-tool bridge and the sky bombs read of the host: each member a one-line answer.

    DivuvoWorldToolInput? IDivuvoWorldToolBridgeHost.Input => _worldToolInput;

    IDivuvoCommandPort IDivuvoWorldToolBridgeHost.Commands => _ports.Commands;

    bool IDivuvoWorldToolBridgeHost.RuntimeRoad => _ports.Library is { RuntimeTransportEnabled: true };

    float IDivuvoWorldToolBridgeHost.SeaSurface(float x) => SampleOceanSurface(x);

    float IDivuvoWorldToolBridgeHost.AtmosphereSurface(float x) => SampleAtmosphereSurface(x);

    bool IDivuvoWorldToolBridgeHost.EnqueueRuntimeTool(ToolCommand command) => TryEnqueueRuntimeWorldTool(command);

    void IDivuvoWorldToolBridgeHost.ToolAccepted(ToolId tool, ToolPhase phase, Vector2 at) => AcceptedToolSampleObserved?.Invoke(tool, phase, at);

    bool IDivuvoWorldToolBridgeHost.TryPresentedSky(out SkyRenderState sky)
    {
        sky = _ports.Library is null ? default : PresentedSkyRenderState(NightLayer.Objects);
        return _ports.Library is not null;
    }

    bool IDivuvoWorldToolBridgeHost.LowGraphicsTier =>
        _graphicsQualityState.ResolvedTier is Divuvo.Quality.DivuvoGraphicsTier.Low or Divuvo.Quality.DivuvoGraphicsTier.BatterySaver;

    Transform IDivuvoWorldToolBridgeHost.SplashParent => Transform;

    DivuvoEffectTextureSet IDivuvoWorldToolBridgeHost.SplashTextures() => _effectTextures ??= DivuvoEffectTextureSet.LoadSourceTextures(App.Resources);

    IDivuvoAttachedBombSession? IDivuvoAttachmentSelectionHost.Session => _ports.LibraryAttachedBombs;

    bool IDivuvoAttachmentSelectionHost.RuntimePowerInFlight => _runtimeWorldQueue?.ContainsKey((uint)RuntimeWorldIntent.AttachmentPower) == true;

    bool IDivuvoAttachmentSelectionHost.StageRuntimeWorld<T>(RuntimeWorldIntent intent, RuntimeCommandKind kind, in T value, uint shipId,
        Action<RuntimeCommandReceipt> completion) => TryStageRuntimeWorld(intent, kind, value, shipId, completion);

    void IDivuvoAttachmentSelectionHost.ShowPick(Vector2 at, float reach) => _toolGuidePresentation?.ShowPick(at, reach);

    void IDivuvoAttachmentSelectionHost.HidePick() => _toolGuidePresentation?.HidePick();

    void IDivuvoAttachmentSelectionHost.EnterError(Exception exception) => EnterError(exception);

    void IDivuvoSkyBombsHost.HintPicked(bool inHand) => SkyBombsHintPicked(inHand);

    void IDivuvoSkyBombsHost.HintLineDrawn() => SkyBombsHintLineDrawn();

    /// <summary>The saucer's bite: a destroy disc on the session's road. Taken at once, it is counted through
    /// <paramref name="count"/>; under the owned runtime it goes on the host's world queue (false while one waits) and
    /// is counted when the runtime answers.</summary>
    private bool UfoBite(Vector2 at, float radius, Func<bool, bool> count)
    {
        if (_ports.Library is not { } library)
        {
            return false;
        }

        if (library.RuntimeTransportEnabled)
        {
            // One bite waits for the runtime's answer at a time; the answer counts it (OnUfoBiteReceipt).
            return _runtimeWorldQueue?.ContainsKey(DivuvoUfoTool.BiteIntent) != true
                && TryStageRuntimeWorld((RuntimeWorldIntent)DivuvoUfoTool.BiteIntent, RuntimeCommandKind.DestroyAt,
                    new RuntimeDestroyCommand { WorldX = at.X, WorldY = at.Y, WorldRadius = radius }, 0, OnUfoBiteReceipt);
        }

        return count(library.TryQueueDestroyAt(at.X, at.Y, radius));
    }
}
