using Divuvo.Hud.Runtime;
using Divuvo.Presentation;
using Divuvo.Presentation.Wonders;
using Divuvo.Quality;

namespace Divuvo.Diagnostics;

/// <summary>What the ready lines say of the picture and the HUD as the session comes up: the ship, the graphics
/// device and profile, the sea's look, the effects' budgets and which HUD runs.</summary>
internal readonly record struct DivuvoReadyPresentation(
    string ShipId,
    DivuvoGraphicsDeviceSnapshot Device,
    string ScaleMode,
    DivuvoWorldRenderProfile Profile,
    DivuvoGraphicsProfile Graphics,
    int BubbleBudget,
    int BubbleIntervalTicks,
    DivuvoWonders.QaState? Tornado,
    bool RenderTargetInUse,
    bool PackedActive,
    DivuvoHudRuntimeMode HudMode,
    bool TemplateHudActive,
    bool LegacyHudActive,
    string HudFallbackReason,
    string StructurePath);
