using Divuvo.Engine.UI;

namespace Divuvo.Shipyard.View;

/// <summary>
/// The hidden warm-up of a screen made ahead: behind the loading screen it is drawn once, not touchable, and its
/// texts, cards, bars and layout are brought up to date a piece a frame, so the first open has only itself to show.
/// </summary>
public sealed partial class DivuvoShipyardView
{
    private int _warmStep;
    private bool _warming;

    /// <summary>Drawn hidden for the warm-up: behind the loading screen, not touchable.</summary>
    public bool Warming => _warming;

    /// <summary>Runs every warm-up piece at once.</summary>
    public void BeginWarm()
    {
        _warmStep = 0;
        while (WarmPart() is not null)
        {
        }
    }

    /// <summary>Runs the next warm-up piece and names it; null when none is left, the making is unfinished or the
    /// screen is shown.</summary>
    public string? WarmPart()
    {
        if (_root is null || _making is not null)
        {
            return null;
        }

        int step = _warmStep++;
        if (step == 0)
        {
            if (_shown || _warming)
            {
                return null;
            }

            Saving.KnowMadeShip();
            _warming = true;
            Board.SyncWheelsMode();
            SetDrawn(true, false);
            UiContext.Current.ForceUpdateCanvases();
            return "warm_canvas";
        }

        if (!_warming)
        {
            return null;
        }

        switch (step)
        {
            case 1:
                Chrome.RefreshWords();
                return "warm_words";
            case 2:
                Blocks.RefreshBlockNames();
                return "warm_card_texts";
            case 3:
                Chrome.SyncVerdict();
                Chrome.SyncBars();
                return "warm_sync";
            case 4:
                Chrome.Layout(false);
                return "warm_texts_layout";
            case 5:
                Chrome.Layout(true);
                Chrome.SyncVerdict();
                Chrome.SyncBars();
                Board.SyncWheelsMode();
                return "warm_layout";
            case 6:
                if (Wheels.WheelsMode)
                {
                    Wheels.NameCard.WNameBuild();
                    Wheels.ShowNameEntry(true);
                }

                return "warm_name";
            default:
                return null;
        }
    }

    /// <summary>One hidden wheel-editor frame while warming.</summary>
    public void WarmFrame()
    {
        if (_warming && Wheels.WheelsMode)
        {
            Wheels.WFrame(Now);
        }
    }

    /// <summary>Ends the hidden pass: the screen is put away again, its name entry closed.</summary>
    public void EndWarm()
    {
        if (!_warming)
        {
            return;
        }

        _warming = false;
        Wheels.ShowNameEntry(false);
        if (!_shown)
        {
            SetDrawn(false, true);
            Board.LetGoOfShipPixels();
        }
    }
}
