namespace Divuvo.Tests.Localisation;

/// <summary>The text machinery is process-wide static state, so its tests run alone, one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocalisationCollection
{
    public const string Name = "Localisation";
}
