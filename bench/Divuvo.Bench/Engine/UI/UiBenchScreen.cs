/*
 * Builds one canvas through the engine's UI types and then replays writes to it that change
 * nothing, so the benchmarks can time drawing and refreshing a screen of fixed content. The
 * constructor does the building: canvas and scaler, a generated outline texture, then the grid
 * cells, ending with a canvas update. It keeps the labels, icons, buttons and cell transforms in
 * arrays sharing one index, and RefreshUnchanged walks those arrays and updates the canvases
 * again. CanvasDrawBench draws from Context and disposes Texture; CanvasRefreshBench calls
 * RefreshUnchanged once in its set-up and then times it.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Bench.Engine.UI;

/// <summary>
/// A catalogue-like screen of 500 graphics: 125 cells in a grid, each a button with a
/// background, a nine-slice outline, an icon and a label, as the HUD pages are built.
/// </summary>
internal sealed class UiBenchScreen
{
    /// <summary>
    /// Each cell adds four graphics (background, rim, icon, label), so 125 * 4 gives the 500 in the
    /// benchmarks' names; changing either number makes those names wrong.
    /// </summary>
    public const int Cells = 125;

    private readonly TextLabel[] _labels = new TextLabel[Cells];
    private readonly Image[] _icons = new Image[Cells];
    private readonly Button[] _buttons = new Button[Cells];
    private readonly RectTransform[] _cells = new RectTransform[Cells];
    /// <summary>
    /// Kept as character arrays so that a refresh can pass the same text again without building a
    /// string.
    /// </summary>
    private readonly char[][] _names = new char[Cells][];

    /// <summary>Builds the screen in the scene of <paramref name="app"/> (which made it the active one).</summary>
    public UiBenchScreen(EngineApp app, int width, int height)
    {
        Context = UiContext.For(app.Scene);
        Context.SetScreenSize(width, height);
        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        var scaler = root.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1844, 1037);
        scaler.MatchWidthOrHeight = 1;
        root.GameObject.AddComponent<GraphicRaycaster>();

        var rgba = new byte[64 * 64 * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // The byte offset becomes a pixel: i = 1052 is pixel 263, so x = 7 and y = 4, which is
            // rim because y is below 6. The rim is 6 pixels wide on all four sides, so the picture
            // is the same whichever row comes first.
            var x = i / 4 % 64;
            var y = i / 4 / 64;
            var rim = x < 6 || y < 6 || x >= 58 || y >= 58;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = (byte)(rim ? 255 : 40);
            rgba[i + 3] = 255;
        }
        Texture = UiTexture.FromRgba(64, 64, rgba, rowsFromTop: false, name: "bench outline");
        // The 16-pixel borders are wider than the 6-pixel rim, so the rim lies wholly inside them
        // and outside the centre slice.
        var outline = UiSprite.Create(Texture, new Vector4(16, 16, 16, 16), "outline");
        var font = FontAsset.LoadDefault();

        var gridRt = RectTransform.Create("Grid", root);
        gridRt.Stretch();
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        // 125 cells in 25 columns make 5 rows. With the spacing they take 25 * 70 + 24 * 3 = 1822
        // by 5 * 190 + 4 * 8 = 982 units before padding, against the 1844 by 1037 reference.
        grid.ConstraintCount = 25;
        grid.CellSize = new Vector2(70, 190);
        grid.Spacing = new Vector2(3, 8);
        grid.Padding = RectPadding.Split(16, 16);
        for (var i = 0; i < Cells; i++)
        {
            var cell = RectTransform.Create("Cell " + i, gridRt);
            var background = cell.GameObject.AddComponent<Image>();
            background.Color = new UiColor(0.008f, 0.035f, 0.065f, 0.98f);
            _buttons[i] = cell.GameObject.AddComponent<Button>();
            var rim = RectTransform.Create("Reference Outline", cell);
            rim.Stretch();
            var rimImage = rim.GameObject.AddComponent<Image>();
            rimImage.Sprite = outline;
            rimImage.Type = ImageType.Sliced;
            rimImage.FillCenter = false;
            rimImage.PixelsPerUnitMultiplier = 2;
            // The rim, icon and label are taken out of raycasts, which leaves the background on
            // the button's own object.
            rimImage.RaycastTarget = false;
            var icon = RectTransform.Create("Icon", cell);
            icon.Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -10), new(50, 50));
            _icons[i] = icon.GameObject.AddComponent<Image>();
            _icons[i].RaycastTarget = false;
            var label = RectTransform.Create("Label", cell);
            label.Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(-8, 60));
            _labels[i] = label.GameObject.AddComponent<TextLabel>();
            _labels[i].Font = font;
            _labels[i].FontSize = 20;
            _labels[i].Alignment = TextAlignment.Center;
            _labels[i].OutlineWidth = 0.18f;
            _labels[i].OutlineColor = UiColor.FromBytes(0, 30, 55, 220);
            _labels[i].RaycastTarget = false;
            _names[i] = $"TOOL {i}".ToCharArray();
            _labels[i].SetText(_names[i]);
            _cells[i] = cell;
        }
        Context.UpdateCanvases();
    }

    public UiContext Context { get; }

    public UiTexture Texture { get; }

    /// <summary>What a panel's refresh does every frame with an unchanged state: change-only writes, then the canvas update.</summary>
    public void RefreshUnchanged()
    {
        for (var i = 0; i < Cells; i++)
        {
            // The array's characters are not modified after construction, so this writes the text
            // the label already has.
            _labels[i].SetText(_names[i]);
            // The constructor sets neither the label and icon colours nor Interactable, so the
            // first call establishes these values and later calls repeat them.
            _labels[i].Color = UiColor.White;
            _icons[i].Color = UiColor.White;
            _buttons[i].Interactable = true;
            _cells[i].GameObject.SetActive(true);
        }
        Context.UpdateCanvases();
    }
}
