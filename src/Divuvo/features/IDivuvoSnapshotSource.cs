using Divuvo.Features;

namespace Divuvo.Features;

/// <summary>A host session whose snapshot view is another object (the live session hands out the library session it
/// wraps); a session that is its own view implements <see cref="IDivuvoSnapshotView"/> instead.</summary>
internal interface IDivuvoSnapshotSource
{
    IDivuvoSnapshotView SnapshotView { get; }
}
