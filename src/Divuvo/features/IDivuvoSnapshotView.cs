namespace Divuvo.Features;

/// <summary>
/// The frame's coherent snapshot as features read it: ship infos, vertices, effects, storm, sky, floor slices, the
/// world origin and its rebase count. Read-only by construction; the live library session implements it and the test
/// session fills it from its own small ship. The interface is partial so each family of reads sits in its own file
/// (<c>IDivuvoSnapshotView.&lt;Family&gt;.cs</c>); a default body is what a session without that stream reads.
/// </summary>
internal partial interface IDivuvoSnapshotView
{
    /// <summary>The session the snapshot belongs to.</summary>
    ulong SessionId { get; }

    /// <summary>World x of the simulation's origin, m; moves by whole rebases.</summary>
    double WorldOriginX => 0;

    /// <summary>Rebases so far this session; a change means every stored world x shifts by the origin's move.</summary>
    ulong WorldRebaseCount => 0;
}
