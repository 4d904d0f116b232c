using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the host gives the world features: each member one read or one call into the host's core or another family.
// What the host gives the world features of its own core: the world it set up, the camera's ship and scene, the
// world's pictures and the frame's clock. The session's state comes from the host's status, the sea and the tool
// strokes from the world-tool road, and what another family owns from that family.
public sealed partial class DivuvoHost : IDivuvoWorldHost
{
    DivuvoWorldDefinition IDivuvoWorldHost.World => _world;

    IDivuvoSnapshotView? IDivuvoWorldHost.Snapshot => LibraryView;

    /// <summary>The live library session's snapshot as the world reads it; null for a session without the library.</summary>
    private IDivuvoRuntimeTransport? LibraryView => _ports.Library;

    bool IDivuvoWorldHost.TryGetShipBounds(out Bounds box) => TryGetShipAutoFocusBounds(out box);

    float IDivuvoWorldHost.ShipLength() => WorldShipLength();

    DivuvoShipCatalogEntry? IDivuvoWorldHost.SelectedShipOrNull => SelectedShipEntryOrNull;

    DivuvoWorldPresentation? IDivuvoWorldHost.Presentation => _worldPresentation;

    bool IDivuvoWorldHost.PicturesHidden => _worldPicturesHidden;

    ShaderRegistry? IDivuvoWorldHost.Shaders => _worldShaders;

    double IDivuvoWorldHost.LaunchX => _worldLaunchX;

    DivuvoWorldReefPlacement IDivuvoWorldHost.ReefPlacement => _worldReef;

    bool IDivuvoWorldHost.ReefKeelFromTable => _worldReefKeelFromTable;

    float IDivuvoWorldHost.Scale => _worldScale;

    Divuvo.Native.IDivuvoPhysicalSettingsSession? IDivuvoWorldHost.PhysicalSettings => _ports.Library;

    World.Fish.OwnFishRenderer IDivuvoWorldHost.MakeFishRenderer(EngineApp app, World.Fish.OwnFishSpeciesTable table, World.Fish.OwnFishRenderMode mode,
        Func<string, Texture2D> atlas) =>
        new(Transform, table, World.Fish.OwnFishHostFrame.Capacity, mode, World.Fish.OwnFishHostFrame.RendererSortingOrder, HostShaders(app), atlas);

    Camera? IDivuvoWorldHost.SceneCamera => _sceneCamera;

    bool IDivuvoWorldHost.CanPresent => Camera.Main is not null || App.IsHeadless;

    double IDivuvoWorldHost.StepAccumulator => _accumulator;

    DivuvoWorldFireworks IDivuvoWorldHost.MakeFireworks(DivuvoWorldFireworkShow show) =>
        App.IsHeadless ? new DivuvoWorldFireworks(show) : new DivuvoWorldFireworks(Transform, show, HostShaders(App), App.Resources);

    // The world's own pictures (props, polar sky, seabed dressing) are hidden by the "world" layer switch.
    internal bool _worldPicturesHidden;

    // One delegate for the host's life: the world's and the ships' fireworks speak through it.
    private Action<int, bool, float>? _fireworkSound;

    /// <summary>The fireworks' voice, one delegate for the host's life.</summary>
    internal Action<int, bool, float> FireworkSound => _fireworkSound ??= WorldSoundFirework;

    void IDivuvoWorldHost.MeasureMeteorHudBlocks(DivuvoMeteorHudBlocks blocks)
    {
        blocks.Clear();
        if (TemplateHud is not { MainView: { } main })
        {
            return;
        }

        var screen = new Vector2(App.Input.ScreenWidth, App.Input.ScreenHeight);
        blocks.Add(main.ButtonOf(Hud.Main.DivuvoHudMainControl.Settings)?.Transform, screen);
        blocks.Add(main.ButtonOf(Hud.Main.DivuvoHudMainControl.Pause)?.Transform, screen);
        blocks.Add(CrewDollCameraButton, screen);
        foreach (Engine.UI.RectTransform? control in WorldHintTopLeft())
        {
            blocks.Add(control, screen);
        }

        foreach (Engine.UI.RectTransform? control in WorldHintTopRight())
        {
            blocks.Add(control, screen);
        }

        blocks.Add(_features.PlaneMode.EntryKey?.Transform, screen);
    }
}
