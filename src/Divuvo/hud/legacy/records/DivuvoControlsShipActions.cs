using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The ship actions of the legacy controls.</summary>
public readonly record struct DivuvoControlsShipActions(Action<int>? SelectShip, Action? SelectNextNativeShip, Action? AddNativeShip, Action? RemoveNativeShip, Func<bool>? CycleLightsMode);
