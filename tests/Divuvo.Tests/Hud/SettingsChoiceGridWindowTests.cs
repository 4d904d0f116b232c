using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Hud.Settings;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The settings sheet is a share of the window's width, so in a squarer window it is narrower than four
/// language cells: the choice grid takes as many cells to a line as the sheet holds, and every language stays
/// inside the sheet where it can be clicked.</summary>
[Collection("ShipDataStatics")]
public sealed class SettingsChoiceGridWindowTests
{
    [HostWindowFact]
    public void EveryChoiceStaysInsideTheSheetAndTheGridFollowsTheWindowsWidth()
    {
        using var window = new HudWindow(ship: "harbour-tug-66adf13b9d");
        try
        {
            // A 4:3 window, wider than the smallest the game allows: the sheet holds two cells to a line.
            window.Resize(960, 720);
            DivuvoHudSettingsView settings = window.Hud.Settings!;
            settings.OpenImmediately(DivuvoHudSettingsView.LanguagePage);
            window.Harness.RunUntil(() => Shape(settings) == (2, 0), () => "two columns inside the sheet at 960x720, was " + Shape(settings));

            // The graphics page's rows are as wide as the line of cells, so they stay inside too.
            settings.Back();
            settings.Activate("quality");
            window.Harness.RunUntil(() => Shape(settings) == (1, 0), () => "one column of rows inside the sheet at 960x720, was " + Shape(settings));

            // The window widens under the open page: the language page takes four to a line again.
            settings.Back();
            settings.Activate("language");
            window.Resize(1280, 720);
            window.Harness.RunUntil(() => Shape(settings) == (4, 0), () => "four columns inside the sheet at 1280x720, was " + Shape(settings));
        }
        finally
        {
            Raylib_cs.Raylib.SetWindowSize(1280, 720);
            window.Mouse.SetScreenSize(1280, 720);
        }
    }

    /// <summary>The number of columns the shown choices stand in, and how many of them reach past the list's sides.</summary>
    private static (int Columns, int Outside) Shape(DivuvoHudSettingsView settings)
    {
        var list = (RectTransform)settings.List!.Transform;
        (float left, float right) = Sides(list);
        var columns = new HashSet<int>();
        int outside = 0;
        foreach (DivuvoHudSettingsRow choice in settings.Choices)
        {
            if (!choice.Button.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            (float l, float r) = Sides((RectTransform)choice.Button.Transform);
            columns.Add((int)MathF.Round(l));
            if (l < left - 1f || r > right + 1f)
            {
                outside++;
            }
        }

        return (columns.Count, outside);
    }

    private static (float Left, float Right) Sides(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[2].X);
    }
}
