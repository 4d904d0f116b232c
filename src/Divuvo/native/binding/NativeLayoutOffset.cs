namespace Divuvo.Native;

/// <summary>One field offset of the start-up layout check: the offset the interface fixes and the offset in memory here.</summary>
internal readonly record struct NativeLayoutOffset(string RecordName, string FieldName, int Expected, int Actual);
