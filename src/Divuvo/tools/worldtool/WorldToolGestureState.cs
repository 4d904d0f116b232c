using System.Numerics;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

/// <summary>The one world-tool gesture under way; all zero means none. Positions are camera pixels unless named
/// world.</summary>
public struct WorldToolGestureState
{
    /// <summary>Id given by the input router; 0 = no gesture.</summary>
    public ulong GestureId;
    public DivuvoToolDefinition Definition;
    public ToolModifiers Modifiers;
    public Vector2 StartPosition;
    public Vector2 CurrentPosition;
    /// <summary>Point of the last submitted or consumed sample.</summary>
    public Vector2 PreviousPosition;
    public Vector2 LastSubmittedWorldPosition;
    /// <summary>World offset between the pose the player saw and the authoritative pose.</summary>
    public Vector2 WorldTargetOffset;
    public bool HasWorldTargetAffineRevision;
    /// <summary>World units.</summary>
    public float Radius;
    public float Strength;
    public bool HasSubmittedWorldPosition;
    public bool HasPendingEventSegment;
    public bool NativeArmed;
    public bool HasPositiveTick;

    public readonly bool IsActive => GestureId != 0;

    public void Reset() => this = default;
}
