using BenchmarkDotNet.Attributes;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Bench.Localisation;

/// <summary>Cost of the lookups that labels run on every refresh, some of them every frame.</summary>
[MemoryDiagnoser]
public class TextLookupBenchmarks
{
    private MemoryPreferenceStore _store = null!;

    /// <summary>A base language, an added language with some rows of its own, and one with none yet.</summary>
    [Params("en", "ru", "ca", "es")]
    public string Language { get; set; } = "en";

    [GlobalSetup]
    public void Setup()
    {
        _store = new MemoryPreferenceStore();
        ReferenceUiText.Attach(_store, new DesktopLocaleSource());
        ReferenceUiText.SetLanguage(Language);
        ReferenceControlText.RefreshLanguage();
        _ = ReferenceUiLanguages.Find("es");
    }

    [Benchmark]
    public string T() => ReferenceUiText.T("shipyard_v2_part_titanic_door");

    [Benchmark]
    public string LanguageCode() => ReferenceUiText.LanguageCode;

    [Benchmark]
    public string Variant() => ReferenceUiText.Variant("tool_rent_available", "SkyBombs");

    [Benchmark]
    public string ToolName() => ReferenceControlText.ToolName(DivuvoUiToolIconId.SkyBombs, "?");

    [Benchmark]
    public string ControlPhrase() => ReferenceControlText.T("Самый полный вперёд");
}
