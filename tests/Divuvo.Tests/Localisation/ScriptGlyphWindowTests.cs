using System.Numerics;
using System.Text;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;
using Divuvo.Tests.Support;
using Raylib_cs;

namespace Divuvo.Tests.Localisation;

/// <summary>
/// Every letter and sign beyond ASCII that the tables from Greek to Zulu write, and the capitals the
/// readers make of them, drawn by the game's own font in a real window: each must come out as its
/// own glyph, never as the question mark the font draws for a character it lacks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptGlyphWindowTests : IDisposable
{
    private const int W = 1280;
    private const int H = 720;
    private const int Cell = 40;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-script-glyph-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [WindowFact]
    public void EveryCharacterOfTheTablesDrawsItsOwnGlyphNotTheMissingMark()
    {
        List<Rune> runes = TableRunes();
        int columns = W / Cell;
        Assert.True(runes.Count + 1 <= columns * (H / Cell), runes.Count + " characters do not fit the grid");

        var input = new InjectedInputSource();
        input.SetScreenSize(W, H);
        using var app = new EngineApp(UiTestWindow.Options(W, H, _folder, new Color(0, 0, 0, 255), input));
        using var renderer = UiRenderer.Attach(app);
        // The game's font characters are all in its default set; the atlas is built here for this set
        // alone, in this window, since a cached atlas may belong to a window an earlier test closed.
        FontAsset shared = FontAsset.LoadDefault();
        Assert.Empty(runes.Where(r => !shared.HasGlyph(r.Value)).Select(r => "U+" + r.Value.ToString("X4")));
        var set = Enumerable.Range(0x20, 0x5F).Concat(runes.Select(r => r.Value)).ToList();
        FontAsset font = FontAsset.Load(FontAsset.FindResource("Fonts/DejaVuSans.ttf"), set);

        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        var scaler = root.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(W, H);
        scaler.MatchWidthOrHeight = 1;
        // Cell 0 holds the question mark itself: the picture of a missing glyph.
        var texts = new List<string> { "?" };
        texts.AddRange(runes.Select(r => r.ToString()));
        for (int i = 0; i < texts.Count; i++)
        {
            var rt = RectTransform.Create("glyph " + i, root);
            rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(i % columns * Cell, H - (i / columns + 1) * Cell), new Vector2(Cell, Cell));
            var label = rt.GameObject.AddComponent<TextLabel>();
            label.Font = font;
            label.FontSize = 28;
            label.Color = UiColor.White;
            label.EnableWordWrapping = false;
            label.Alignment = TextAlignment.Center;
            label.RaycastTarget = false;
            label.Text = texts[i];
        }

        // Frames that lay the labels out and draw them: the stimulus.
        app.RunFrames(3);
        string path = Path.Combine(_folder, "glyphs.png");
        app.TakeScreenshot(path);
        app.RunFrame();
        Raylib_cs.Image shot = Raylib.LoadImage(path);
        try
        {
            bool[] missingMark = Ink(shot, 0, columns);
            Assert.True(missingMark.Count(b => b) > 20, "the question mark drew no ink");
            var problems = new List<string>();
            for (int i = 1; i < texts.Count; i++)
            {
                bool[] ink = Ink(shot, i, columns);
                int inked = ink.Count(b => b);
                int differing = ink.Zip(missingMark).Count(p => p.First != p.Second);
                if (inked < 3 || differing < 12)
                {
                    problems.Add(texts[i] + " (U+" + char.ConvertToUtf32(texts[i], 0).ToString("X4") + "): " + inked + " ink, " + differing + " differ from ?");
                }
            }

            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>Every character above ASCII in the texts of these languages and in their capitals, but spaces.</summary>
    private static List<Rune> TableRunes()
    {
        var set = new SortedSet<int>();
        foreach (string code in LanguageTablesBData.Codes)
        {
            ReferenceUiLanguage language = ReferenceUiLanguages.Find(code)!;
            IEnumerable<string> texts = language.Ui.Values.Concat(language.Tools).Concat(language.Phrases.Values)
                .Concat(language.Catalog.Values).Concat(language.Offers.Values).Append(language.Name);
            foreach (string text in texts)
            {
                foreach (string form in new[] { text, ReferenceUiLanguages.Upper(code, text)! })
                {
                    foreach (Rune rune in form.EnumerateRunes())
                    {
                        if (rune.Value > 0x7F && !Rune.IsWhiteSpace(rune))
                        {
                            set.Add(rune.Value);
                        }
                    }
                }
            }
        }

        return set.Select(v => new Rune(v)).ToList();
    }

    /// <summary>The lit pixels of one grid cell, row by row (picture rows run downwards).</summary>
    private static bool[] Ink(Raylib_cs.Image image, int index, int columns)
    {
        int x0 = index % columns * Cell;
        int y0 = index / columns * Cell;
        var ink = new bool[Cell * Cell];
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                Color c = Raylib.GetImageColor(image, x0 + x, y0 + y);
                ink[y * Cell + x] = c.R > 110;
            }
        }

        return ink;
    }
}
