using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;

namespace Divuvo.Tests.Host.Loading;

/// <summary>The first loading screen speaks the language the player chose in an earlier run: the screen is made
/// before the HUD, which used to be the first to read the stored choice, so the word came up in the system's
/// language.</summary>
[Collection("ShipDataStatics")]
public sealed class LoadingScreenLanguageWindowTests
{
    [HostWindowFact]
    public void The_first_loading_word_is_in_the_stored_language()
    {
        using var harness = new HostHarness(headless: false, drawnLoadingScreen: true, languagePreferences: true);
        try
        {
            harness.App.Preferences.SetString(ReferenceUiText.LanguagePreference, "ru");
            harness.RunUntil(() => harness.Host.LoadingScreen?.Root is { } shown
                && Find(shown.Transform, "Word")?.GetComponent<TextLabel>() is { } said && said.Text.StartsWith("Загрузка", StringComparison.Ordinal),
                "the loading screen's word in Russian");
            GameObject root = harness.Host.LoadingScreen?.Root ?? throw new Xunit.Sdk.XunitException("no loading screen");
            TextLabel word = Find(root.Transform, "Word")?.GetComponent<TextLabel>() ?? throw new Xunit.Sdk.XunitException("no word");
            Assert.StartsWith("Загрузка", word.Text, StringComparison.Ordinal);
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
        }
    }

    private static GameObject? Find(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
