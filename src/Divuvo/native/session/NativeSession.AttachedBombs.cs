using Divuvo.Features;

namespace Divuvo.Native;

// The live session carries the attachment table and the detonate commands the attached bombs use.
public sealed partial class NativeSession : IDivuvoAttachedBombSession;
