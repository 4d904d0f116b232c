using Divuvo.Features;

namespace Divuvo.Native;

// The live session is the frame's snapshot view: its coherent read fills the streams the view names.
public sealed partial class NativeSession : Divuvo.Features.IDivuvoSnapshotView;
