namespace Divuvo.Native;

/// <summary>One record size of the start-up layout check: the size the interface fixes and the size in memory here.</summary>
internal readonly record struct NativeLayoutSize(string RecordName, int Expected, int Actual);
