using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The simulation actions of the legacy controls.</summary>
public readonly record struct DivuvoControlsSimulationActions(Action<int, float>? ElectricalControl, Action? FitCamera, Action? TogglePause, Action? Restart);
