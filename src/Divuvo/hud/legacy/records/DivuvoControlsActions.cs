using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>Every callback the legacy controls may call, by group.</summary>
public readonly record struct DivuvoControlsActions(DivuvoControlsSimulationActions Simulation, DivuvoControlsToolActions Tools, DivuvoControlsShipActions Ships, DivuvoControlsNpcActions Npc, DivuvoControlsEnvironmentActions Environment, DivuvoControlsAutomationActions Automation, DivuvoControlsBombActions Bombs, DivuvoControlsSkyActions Sky, DivuvoControlsGraphicsActions Graphics);
