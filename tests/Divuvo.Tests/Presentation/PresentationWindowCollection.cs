namespace Divuvo.Tests.Presentation;

/// <summary>Presentation window tests run one at a time: Raylib has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PresentationWindowCollection
{
    public const string Name = "Presentation window";
}
