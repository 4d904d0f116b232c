using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>Camera follow ("OFF", "SHIP", "NPC"), the repeating big wave, the big wave (0 ready, 1 running, 2 no world) and the scenario.</summary>
public readonly record struct DivuvoControlsAutomationSnapshot(string CameraFollowTarget, bool AutomaticHeroWaveEnabled, uint HeroWaveState, DivuvoScenarioState ScenarioState);
