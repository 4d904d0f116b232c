namespace Divuvo.Tests.Meta;

/// <summary>Tests that make the process's current app to give a stored preference to code that reads it there: no
/// other test may make an app of its own meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppPreferencesCollection
{
    public const string Name = "App preferences";
}
