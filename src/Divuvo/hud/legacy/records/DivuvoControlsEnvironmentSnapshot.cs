using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The environment as the session reports it.</summary>
public readonly record struct DivuvoControlsEnvironmentSnapshot(NativeApi.StormRenderState StormState, NativeApi.EnvironmentState State, NativeApi.EnvironmentConfig ActiveConfig, NativeApi.EnvironmentConfig PendingConfig, bool HasPendingConfig);
