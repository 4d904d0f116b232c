using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The crew doll actions of the legacy controls.</summary>
public readonly record struct DivuvoControlsNpcActions(Action? Turn, Action? Remove);
