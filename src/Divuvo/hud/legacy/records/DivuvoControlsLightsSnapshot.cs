using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The controlled ship's lights.</summary>
public readonly record struct DivuvoControlsLightsSnapshot(bool Available, DivuvoShipLightsMode Mode, bool ManualOverride, int CircuitCount);
