using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>What the plane's looks need of the host: where their layers live and what they are drawn with (none in a
/// window-less run), the sea, the tool road for the bundle, the world's remote bombs, the HUD the dynamite keys stand
/// on and the cues of a press.</summary>
internal interface IDivuvoPlaneLooksHost
{
    /// <summary>Parent of the looks' layers; null when nothing can be drawn.</summary>
    Transform? LooksParent { get; }

    ShaderRegistry? LooksShaders { get; }

    ResourceStore? LooksResources { get; }

    /// <summary>The plane's own material, whose scene light the looks copy.</summary>
    Material? ShipMaterial { get; }

    bool TryGetSeaSurfaceY(float x, out float y);

    /// <summary>The plane's sky draws its own cloud decks (the looks then make no scud).</summary>
    bool SkyDrawsClouds { get; }

    /// <summary>The session runs on the owned runtime's transport (commands land three ticks later).</summary>
    bool RuntimeTransport { get; }

    /// <summary>Asks a destroy disc of the world at a point, on whichever road the session runs; false when it was
    /// refused.</summary>
    bool QueueDestroyAt(float x, float y, float radius);

    uint SelectedShipId { get; }

    ulong AllocateGestureId();

    /// <summary>One sample of a world tool, on whichever road the session runs; false when it was refused.</summary>
    bool SubmitTool(ToolCommand command);

    /// <summary>The remote-trigger bomb's default radius and strength (0 where it takes none); false when the world
    /// has no such tool.</summary>
    bool TriggerBombDefaults(out float radius, out float strength);

    /// <summary>Remote-trigger bombs alive in the world.</summary>
    uint TriggerBombCount { get; }

    /// <summary>Sets off every remote-trigger bomb, as the explosives' detonate key does.</summary>
    void DetonateRemoteBombs();

    /// <summary>The template HUD the dynamite keys stand on, when one is installed.</summary>
    Divuvo.Hud.DivuvoHudView? TemplateHud { get; }

    void CueUnavailable();

    void CueConfirm();
}
