using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The graphics action of the legacy controls.</summary>
public readonly record struct DivuvoControlsGraphicsActions(Func<DivuvoGraphicsQualityState>? CycleQuality);
