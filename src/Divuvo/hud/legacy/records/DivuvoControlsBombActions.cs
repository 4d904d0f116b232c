using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The bomb actions of the legacy controls.</summary>
public readonly record struct DivuvoControlsBombActions(Action? DetonateRcBombs, Action? DetonateAntiMatterBombs);
