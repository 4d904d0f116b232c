namespace Divuvo.Engine.Tests.Support;

/// <summary>Classes that point the process's one log file somewhere (a real file, a device that is always full) run
/// alone: no other class reads or breaks the file one of them opened, and no other thread's line is the first to
/// meet a full disk.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogFileCollection
{
    public const string Name = "LogFile";
}
