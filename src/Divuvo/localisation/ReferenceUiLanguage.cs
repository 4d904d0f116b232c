namespace Divuvo.Localisation;

/// <summary>One added interface language: its code, its own name and its five text maps.
/// Built once by its builder and never changed.</summary>
public sealed class ReferenceUiLanguage
{
    private Dictionary<string, string> _ui;

    public ReferenceUiLanguage()
    {
        _ui = new Dictionary<string, string>(StringComparer.Ordinal);
        UiBySpan = _ui.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public string Code { get; init; } = string.Empty;

    public string Name { get; init; } = string.Empty;

    /// <summary>Interface texts by key, variant rows (key, "@", variant) among them.</summary>
    public Dictionary<string, string> Ui
    {
        get => _ui;
        init
        {
            _ui = value;
            UiBySpan = value.GetAlternateLookup<ReadOnlySpan<char>>();
        }
    }

    /// <summary>Tool names by tool icon id; empty while the language has none of its own.</summary>
    public string[] Tools { get; init; } = Array.Empty<string>();

    /// <summary>Ship-control texts under their exact Russian source text.</summary>
    public Dictionary<string, string> Phrases { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Tool and ship catalogue texts by catalogue key.</summary>
    public Dictionary<string, string> Catalog { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Offer-domain texts by key.</summary>
    public Dictionary<string, string> Offers { get; init; } = new(StringComparer.Ordinal);

    internal Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> UiBySpan { get; private set; }
}
