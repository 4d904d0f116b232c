using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>One refresh's view of the host for the legacy controls, built afresh each time.</summary>
public readonly record struct DivuvoControlsSnapshotView(DivuvoControlsCoreSnapshot Core, DivuvoControlsElectricalSnapshot Electrical, DivuvoControlsToolSnapshot Tool, DivuvoControlsNpcSnapshot Npc, DivuvoControlsEnvironmentSnapshot Environment, DivuvoControlsShipSnapshot Ship, DivuvoControlsAutomationSnapshot Automation, DivuvoControlsLightsSnapshot Lights, DivuvoControlsSkySnapshot Sky, DivuvoControlsBombSnapshot Bombs);
