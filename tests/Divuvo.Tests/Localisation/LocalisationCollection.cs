namespace Divuvo.Tests.Localisation;

/// <summary>The text machinery is process-wide static state, so its tests run alone, one after another, and each
/// gives the state back as it found it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
[RestoresTextState]
public sealed class LocalisationCollection
{
    public const string Name = "Localisation";
}
