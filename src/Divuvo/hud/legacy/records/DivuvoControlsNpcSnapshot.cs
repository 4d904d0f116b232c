using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The placed crew doll on the controlled ship.</summary>
public readonly record struct DivuvoControlsNpcSnapshot(NativeApi.NpcStatus Status, uint Count, uint SelectedId);
