using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Screens.Licences;
using Divuvo.Common;

namespace Divuvo.Host;

// The licences page, opened from the settings (or the pause card) and closed by its cross or Escape.
public sealed partial class DivuvoHost
{
    private DivuvoLicensesPage? _licensesPage;

    /// <summary>The licences page once it has been opened; none before.</summary>
    public DivuvoLicensesPage? LicensesPage => _licensesPage;

    public bool LicensesPageOpen => _licensesPage?.IsOpen ?? false;

    /// <summary>Opens the page that lists every outside component the game ships with its licence text.</summary>
    public void OpenLicensesPage()
    {
        try
        {
            _hudRenderer ??= UiRenderer.Attach(App);
            // A code-built window on the HUD's layer: without the main HUD (the legacy controls) there is none to open.
            _licensesPage ??= DivuvoLicensesPage.Create(TemplateHud, Transform);
            _licensesPage.Show();
            Log.Info("DIVUVO_LICENSES opened components=" + DivuvoLicenses.Notices.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception exception)
        {
            // A page that cannot be built is not worth the game's error state.
            Log.Warning("DIVUVO_LICENSES unavailable error=" + exception.GetType().Name + " message=" + DivuvoLogText.LogToken(exception.Message));
        }
    }

    /// <summary>Escape on the open page dismisses it as its cross would; true when it did.</summary>
    private bool TryCloseLicensesPage()
    {
        if (!LicensesPageOpen)
        {
            return false;
        }

        _licensesPage!.Dismiss();
        return true;
    }

    private void DisposeLicensesPage()
    {
        _licensesPage?.Dispose();
        _licensesPage = null;
    }
}
