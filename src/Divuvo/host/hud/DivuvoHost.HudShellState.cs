/*
 * Gathers the helm's reading, the session phase, the selected tool's context and the attached bomb
 * counts into one ReferenceHudState. The helm reading comes from BuildSpeedScaleState, which also
 * feeds the speed scale. Input, pause and world flags then decide which values go out live and
 * which are zeroed or marked unavailable.
 */
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Tools;

namespace Divuvo.Host;

// The shell's state record: once a frame the host says what the shell is to show, in one value the shell compares
// with the last one, so a frame in which nothing changed writes nothing to the HUD.
public sealed partial class DivuvoHost
{
    /// <summary>The shell's state for this frame.</summary>
    public ReferenceHudState ReferenceGetHudState()
    {
        DivuvoHudView? hud = TemplateHud;
        // Worked out once per frame and kept, so a later call in the same frame gets the stored
        // state back, whichever view it passes.
        Hud.Helm.DivuvoSpeedScaleState helm = BuildSpeedScaleState(hud);
        ReferenceSessionPhase phase = ResolveReferenceSessionPhase();
        bool canInteract = _state == AppState.Running && _session is not null && !_managedEmptyWorld && _acceptInput && !_suspended;
        DivuvoToolSelection selected = _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Smash;
        DivuvoHudToolContextState tool = BuildTemplateToolContextState();
        bool bombsCount = canInteract && !_restartRequested;
        uint trigger = bombsCount ? AttachedBombs.RemoteBombsAlive : 0u;
        uint voids = bombsCount ? AttachedBombs.AntiMatterBombsAlive : 0u;
        // Detonate wins when the tool shows both aids. A negative count is raised to 0 before the
        // cast, since -1 could otherwise wrap to 4294967295.
        ReferenceToolContextState context = default(ReferenceToolContextState) with
        {
            Mode = tool.ShowDetonate ? ReferenceToolAssistMode.Detonate : tool.ShowRadius ? ReferenceToolAssistMode.Radius : ReferenceToolAssistMode.None,
            HintKey = string.Empty,
            PrimaryKey = string.Empty,
            SecondaryKey = string.Empty,
            Radius = tool.Radius,
            RadiusMinimum = tool.MinimumRadius,
            RadiusMaximum = tool.MaximumRadius,
            RadiusStep = tool.RadiusStep,
            RadiusAvailable = tool.ShowRadius && canInteract,
            DetonationCount = (uint)Math.Max(0, tool.DetonatableCount),
            DetonateAvailable = tool.ShowDetonate && tool.DetonatableCount > 0 && canInteract,
        };
        // The toggle context replaces the whole record built above, radius fields included; a tool
        // showing detonate keeps its own.
        if (!tool.ShowDetonate && _worldToolInput is { } input && HasMoveTurnToggle(input.SelectedToolDefinition))
        {
            context = ToolToggleContext(input.SelectedToolDefinition, canInteract);
        }

        bool wave = selected == DivuvoToolSelection.WaveDriver;
        // TelegraphStep needs a ready order, HelmOrder only a speed scale: at sea, an unpowered
        // telegraph requesting 3 gives step 0 but order 3.
        return new ReferenceHudState(
            phase,
            _userPaused,
            canInteract,
            ShipOutsideView: AdvanceFindShipGate(phase == ReferenceSessionPhase.Ready && ShipOutsideCameraView()),
            SelectedShipEntryOrNull?.DisplayName ?? string.Empty,
            TelegraphStep: helm.HelmOrderReady ? helm.HelmOrder : 0,
            helm.SpeedKnots,
            helm.SpeedUnavailable,
            helm.MotionDirection,
            hud?.SpeedScale is null ? 0f : helm.TopKnots,
            hud?.SpeedScale is not null && helm.HelmPanelEmpty,
            hud?.SpeedScale is null ? 0 : helm.HelmOrder,
            helm.HelmOrderReady,
            (int)selected,
            context,
            context.Mode,
            wave ? tool.Radius : 0f,
            wave ? tool.MinimumRadius : 0f,
            wave ? tool.MaximumRadius : 0f,
            wave && tool.ShowRadius && canInteract,
            trigger,
            DetonatableFoamBombCount: 0u,
            voids);
    }
}
