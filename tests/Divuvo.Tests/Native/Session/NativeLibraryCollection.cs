using Xunit;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>Tests that drive sessions of the one published library share it one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeLibraryCollection
{
    public const string Name = "Native library sessions";
}
