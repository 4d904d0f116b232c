using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation.World;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// What the world features ask of the host's own core: the world it set up for the session, the selected ship and its
/// box, the world's pictures, the scene's camera and the frame's clock. The session's state comes from the host's
/// status (<see cref="DivuvoWorldStatusReads"/>), the sea and the tool strokes from the world-tool road, and what
/// another family owns from that family. Read fresh on every call; a feature keeps none of it.
/// </summary>
internal interface IDivuvoWorldHost
{
    /// <summary>The session's world (the sea when none other was chosen).</summary>
    DivuvoWorldDefinition World { get; }

    /// <summary>The latest coherent snapshot, for calls made outside the frame (a button, a launch option).</summary>
    IDivuvoSnapshotView? Snapshot { get; }

    /// <summary>The selected ship's box, as the camera frames it.</summary>
    bool TryGetShipBounds(out Bounds box);

    /// <summary>The selected ship's length, m (at least 1).</summary>
    float ShipLength();

    /// <summary>The selected ship's catalogue entry, null before the catalogue is read.</summary>
    DivuvoShipCatalogEntry? SelectedShipOrNull { get; }

    /// <summary>The world's presentation (daylight, lamp, the feature pictures), null before it is made.</summary>
    DivuvoWorldPresentation? Presentation { get; }

    /// <summary>The world's own pictures are hidden.</summary>
    bool PicturesHidden { get; }

    /// <summary>The shaders of the world's pictures, null without a window.</summary>
    ShaderRegistry? Shaders { get; }

    /// <summary>Session x plus the world origin the ship was launched at: the zero of the world's own pictures.</summary>
    double LaunchX { get; }

    /// <summary>Where the reef was laid for the selected ship, and whether its keel came from the reef's table.</summary>
    DivuvoWorldReefPlacement ReefPlacement { get; }

    bool ReefKeelFromTable { get; }

    /// <summary>How much the world is scaled for the ship (1 for the sea).</summary>
    float Scale { get; }

    /// <summary>The HUD keys a meteor's flight should not run behind, measured now; none without the main HUD.</summary>
    void MeasureMeteorHudBlocks(DivuvoMeteorHudBlocks blocks) => blocks.Clear();

    /// <summary>The live session's physical settings, null without one.</summary>
    Divuvo.Native.IDivuvoPhysicalSettingsSession? PhysicalSettings { get; }

    /// <summary>Makes the fish's renderer under the host's scene object.</summary>
    Fish.OwnFishRenderer MakeFishRenderer(Divuvo.Engine.Core.EngineApp app, Fish.OwnFishSpeciesTable table, Fish.OwnFishRenderMode mode,
        Func<string, Texture2D> atlas);

    /// <summary>The scene's camera, null before it is made.</summary>
    Divuvo.Engine.Graphics.Camera? SceneCamera { get; }

    /// <summary>The world's pictures can be shown: a camera, or no window at all.</summary>
    bool CanPresent { get; }

    /// <summary>The part of the next tick already run, s.</summary>
    double StepAccumulator { get; }

    /// <summary>Makes the fireworks show's presenter (drawing nothing without a window).</summary>
    DivuvoWorldFireworks MakeFireworks(DivuvoWorldFireworkShow show);
}
