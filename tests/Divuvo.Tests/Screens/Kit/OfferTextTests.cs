using Divuvo.Localisation;

namespace Divuvo.Tests.Screens.Kit;

/// <summary>The offer texts: the base languages from the class's own row, an added language from its offer table,
/// English where that table says nothing, and keys outside the table passed through.</summary>
[Collection("ShipDataStatics")]
public sealed class OfferTextTests
{
    public static TheoryData<string, string?, string> Texts => new()
    {
        { "de", "showcase_helicopters", "Hubschrauber" },
        { "ru", "showcase_helicopters", "Вертолёты" },
        { "pl", "showcase_helicopters", "Helikoptery" },
        { "en", "showcase_helicopters", "Helicopters" },
        { "ca", "showcase_helicopters", "Helicòpters" },
        { "ca", "showcase_planes", "showcase_planes" },
        { "en", null, "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheTextFollowsTheLanguageAtEveryLookup(string language, string? key, string text)
    {
        string before = ReferenceUiText.SelectedLanguage;
        try
        {
            ReferenceUiText.SetLanguage(language);
            Assert.Equal(text, DivuvoOfferText.T(key));
        }
        finally
        {
            ReferenceUiText.SetLanguage(before);
        }
    }
}
