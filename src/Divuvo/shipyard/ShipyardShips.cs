using Divuvo.Engine.Core;
using System.Diagnostics;
using System.Globalization;
using Divuvo.Catalogue;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Shipyard;

/// <summary>Builds a grid into a ship the sea can take: the native definition written through
/// <see cref="ShipyardWriter"/> from the same layout the estimate floated (with the engine, telegraph and screws
/// its drive asks for), the exterior picture painted on a worker, both registered under a catalogue entry the
/// host's ordinary ship load reads.</summary>
public sealed class ShipyardShips
{
    public const string Category = "Shipyard";
    /// <summary>Pixels per engine cell of the exterior picture, as the catalogue's pictures have.</summary>
    public const int ExteriorPixelsPerEngineCell = 16;
    /// <summary>A worker picture not done after this long is painted on the main thread.</summary>
    public const double OverdueSeconds = 3;

    private readonly DivuvoRuntimeShipRegistry _registry;
    private readonly List<Job> _jobs = [];
    private int _builds;
    private string? _rememberedKey;
    private ShipyardBuilt? _remembered;
    private ShipyardGrid? _rememberedGrid;

    public ShipyardShips(DivuvoRuntimeShipRegistry registry)
    {
        _registry = registry;
    }

    internal int PendingPictures => _jobs.Count;

    /// <summary>Builds and registers a ship; throws on a grid that cannot be built (nothing in it, or nothing the
    /// writer takes).</summary>
    public ShipyardBuilt Build(ShipyardGrid grid, string id, string name, bool pictureLater)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentException.ThrowIfNullOrEmpty(id);
        ShipyardLaid laid = ShipyardWriter.Lay(grid);
        if (laid.Width == 0)
        {
            throw new InvalidOperationException("An empty grid cannot be built into a ship");
        }

        ShipyardEstimate estimate = ShipyardEstimate.Run(grid, laid);
        double draft = ShipyardEstimate.UprightDraft(laid);
        double waterRow = double.IsNaN(draft) ? double.NaN : laid.BottomRow + 1 - draft;
        ShipyardDrive drive = ShipyardDrive.For(grid);
        (ShipyardWriterInput input, int elements) = Input(grid, laid, drive, id, ShipyardNames.Card(name), estimate);
        byte[] definition = ShipyardWriter.WriteDefinition(input);
        int build = Interlocked.Increment(ref _builds);
        List<Layer> layers = DrawnLayers(grid);
        DivuvoShipPictureReach reach = ShipyardPictureReach.Of(laid, layers);
        int pw = reach.Width * ExteriorPixelsPerEngineCell, ph = reach.Height * ExteriorPixelsPerEngineCell;
        var entry = Entry(id, ShipyardNames.Card(name), laid, definition, pw, ph, input, draft);
        entry.RuntimeExteriorReach = reach;
        var copy = grid.Clone();
        Func<DivuvoPngFileTexture> paint = () => Exterior(copy, laid, reach, waterRow, layers);
        var built = new ShipyardBuilt
        {
            Entry = entry,
            Definition = definition,
            Result = new ShipyardBuildResult(CountPoints(laid), drive, elements, laid.Width, laid.Height),
            Estimate = estimate,
            Build = build,
        };
        if (pictureLater)
        {
            _registry.Register(entry, definition, build, paint, 1, 1);
            _jobs.Add(new Job(built, BackgroundWork.Run(paint), Stopwatch.GetTimestamp(), paint));
        }
        else
        {
            built.Exterior = paint();
            _registry.Register(entry, definition, build, null, 1, 1);
            _registry.SetExterior(id, build, built.Exterior);
        }

        return built;
    }

    /// <summary>Completes pending exterior pictures: takes finished ones, paints overdue ones here; a picture of an
    /// older build of a ship is dropped.</summary>
    public void FinishPictures()
    {
        for (int k = _jobs.Count - 1; k >= 0; k--)
        {
            var job = _jobs[k];
            bool overdue = Stopwatch.GetElapsedTime(job.Started).TotalSeconds > OverdueSeconds;
            if (!job.Task.IsCompleted && !overdue)
            {
                continue;
            }

            _jobs.RemoveAt(k);
            DivuvoPngFileTexture texture;
            try
            {
                texture = job.Task.IsCompletedSuccessfully ? job.Task.Result : job.Paint();
            }
            catch (Exception e)
            {
                Divuvo.Engine.Logging.Log.Error("Shipyard: the ship's picture could not be painted (" + e.GetType().Name + ": " + e.Message + ")");
                continue;
            }

            if (_registry.SetExterior(job.Built.Entry.Id!, job.Built.Build, texture))
            {
                job.Built.Exterior = texture;
            }
        }
    }

    /// <summary>The remembered build when the key matches and the registry still holds it, with a copy of its grid.</summary>
    public ShipyardBuilt? Again(string? key, out ShipyardGrid? grid)
    {
        grid = null;
        if (key is null || _remembered is null || !string.Equals(key, _rememberedKey, StringComparison.Ordinal)
            || _registry.Entry(_remembered.Entry.Id!) is not { } entry || !ReferenceEquals(entry, _remembered.Entry))
        {
            return null;
        }

        grid = _rememberedGrid?.Clone();
        return _remembered;
    }

    /// <summary>Remembers a build under a key (a null key forgets).</summary>
    public void Remember(string? key, ShipyardBuilt? built, ShipyardGrid? grid)
    {
        _rememberedKey = key;
        _remembered = key is null ? null : built;
        _rememberedGrid = key is null ? null : grid?.Clone();
    }

    /// <summary>The ship's picture at sea: its cells and its parts' pictures over the whole box they reach, so a flag
    /// flying above the highest cell is in it.</summary>
    private static DivuvoPngFileTexture Exterior(ShipyardGrid grid, ShipyardLaid laid, DivuvoShipPictureReach reach, double waterRow, List<Layer> layers)
    {
        int ppc = 2 * ExteriorPixelsPerEngineCell;
        (int c0, int r0, int c1, int r1) = ShipyardPictureReach.GridBox(laid, reach);
        byte[] rgba = ShipyardPicture.Picture(grid, c0, r0, c1, r1, ppc, waterRow, bleed: true);
        int w = (c1 - c0 + 1) * ppc, h = (r1 - r0 + 1) * ppc;
        LayOver(rgba, w, h, layers, 2 * c0, 2 * r0, ExteriorPixelsPerEngineCell);
        return new DivuvoPngFileTexture(ShipyardPng.Encode(rgba, w, h), w, h);
    }

    /// <summary>Lays pictures taken by <see cref="DrawnLayers"/> over a painting whose top left is engine cell
    /// (<paramref name="x0"/>, <paramref name="y0"/>), <paramref name="px"/> pixels an engine cell.</summary>
    internal static void LayOver(byte[] rgba, int w, int h, List<Layer> layers, int x0, int y0, float px)
    {
        foreach (Layer layer in layers)
        {
            byte[] bytes = ShipyardSpritePixels.Bytes(layer.Sprite, layer.Flip);
            ShipyardSpritePixels.Tint(bytes, layer.Paint);
            int x = (int)MathF.Round((layer.X - x0) * px), y = (int)MathF.Round((layer.Y - y0) * px);
            ShipyardSpritePixels.Over(rgba, w, h, bytes, layer.Sprite.W, layer.Sprite.H, x, y,
                (int)MathF.Round(layer.W * px), (int)MathF.Round(layer.H * px));
        }
    }

    /// <summary>A designed ship wears at sea the pictures the wheel editor shows it in (its hull's paint, its name on the
    /// side and each part's colour), laid over its cells in the editor's order; the pictures are taken here, on the main thread, and
    /// laid on the worker.</summary>
    internal static List<Layer> DrawnLayers(ShipyardGrid grid) => DrawnLayers(grid, ShipyardDesigns.Layout(grid));

    /// <summary>The same pictures for a layout of the grid's design already at hand.</summary>
    internal static List<Layer> DrawnLayers(ShipyardGrid grid, ShipyardLayout? layout)
    {
        var layers = new List<Layer>();
        if (grid.Design is not { } d || layout is null)
        {
            return layers;
        }

        foreach (ShipyardItem item in layout.Items.Prepend(layout.Hull!).Distinct())
        {
            if (item?.Sprite is not { Px: not null } sprite)
            {
                continue;
            }

            ShipyardPlaced? placed = item.Part >= 0 ? d.Parts[item.Part] : null;
            // A swatch of the Paint step paints the part's cells (its record in the grid): the picture takes that
            // paint, so the hull or part the player painted shows it; else the part keeps its own look.
            string record = placed is null ? "hull" : ShipyardDesigns.PlacedKey(placed.Id, item.Part);
            int key = grid.PartKey(record);
            uint paint = key > 0 && grid.Parts[key] is { Painted: true } painted
                ? ShipyardSpritePixels.PaintedBit | (painted.Paint & 0xFFFFFF)
                : placed?.Paint ?? 0;
            layers.Add(new Layer(sprite, placed?.Flip ?? false, paint, item.X, item.Y, item.W, item.H));
            if (item == layout.Hull && ShipyardDesigns.NameOn(grid, layout) is { Sprite.Px: not null } name)
            {
                layers.Add(new Layer(name.Sprite, false, 0, name.X, name.Y, name.W, name.H));
            }
        }

        return layers;
    }

    private static int CountPoints(ShipyardLaid laid)
    {
        int n = 0;
        foreach (uint k in laid.Keys)
        {
            n += k != 0 ? 1 : 0;
        }

        return n;
    }

    /// <summary>The definition's cells (bottom row first) and palette, and the electrical elements: a door in each
    /// bulkhead with a breaker on deck for each (up to eight, each its own group), the primary telegraph on deck
    /// amidships, the engine and its generator low in the stern third, the screws at the stern's keel and a deck lamp
    /// with its switch.</summary>
    private static (ShipyardWriterInput Input, int Elements) Input(ShipyardGrid grid, ShipyardLaid laid, ShipyardDrive drive, string id, string name, ShipyardEstimate est)
    {
        int w = laid.Width, h = laid.Height;
        var palette = new List<uint>();
        var index = new Dictionary<uint, ushort>();
        var cells = new ushort[w * h];
        for (int y = 0; y < h; y++)
        {
            int row = h - 1 - y;
            for (int x = 0; x < w; x++)
            {
                uint key = laid.Keys[x + row * w];
                if (key == 0)
                {
                    cells[x + y * w] = ShipyardWriter.EmptyCell;
                    continue;
                }

                if (!index.TryGetValue(key, out ushort p))
                {
                    p = (ushort)palette.Count;
                    index[key] = p;
                    palette.Add(key);
                }

                cells[x + y * w] = p;
            }
        }

        var used = new HashSet<(int, int)>();
        var elements = new List<ShipyardWriterElement>();
        void Put(int x, int y, uint key, ushort flags, ushort group)
        {
            if (Near(cells, w, h, x, y, used) is (int px, int py))
            {
                used.Add((px, py));
                elements.Add(new ShipyardWriterElement(px, py, key, flags, group));
            }
        }

        // Each bulkhead's door is the whole of its lowest cell, so water crosses the bulkhead's thickness once it opens.
        int doors = 0;
        int doorColumn = -1;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                int source = laid.Source[x + (h - 1 - y) * w];
                if (source < 0 || grid.Kind[source] != (byte)ShipyardKind.Door)
                {
                    continue;
                }

                // The two engine columns of one grid column are one door.
                if (x / 2 != doorColumn)
                {
                    doorColumn = x / 2;
                    doors++;
                }

                used.Add((x, y));
                elements.Add(new ShipyardWriterElement(x, y, ShipyardDrive.Door, 0, Group(doors - 1)));
            }
        }

        int deck = TopOf(cells, w, h, w / 2);
        for (int b = 0; b < Math.Min(doors, ShipyardDrive.MaxBreakers); b++)
        {
            Put(w / 2 - 3 - b, deck, ShipyardDrive.Breaker, ShipyardWriter.FlagStartsOn | ShipyardWriter.FlagBreaker, Group(b));
        }

        Put(w / 2, deck, ShipyardDrive.Telegraph, ShipyardWriter.FlagPrimary, 1);
        Put(w / 2 - 1, deck, ShipyardDrive.Switch, ShipyardWriter.FlagStartsOn, 2);
        Put(w / 2 + 2, deck, ShipyardDrive.DeckLamp, 0, 2);
        Put(w / 4, 1, drive.Engine, 0, 1);
        Put(w / 4 + 2, 1, drive.Generator, 0, 0);
        for (int s = 0; s < drive.Screws; s++)
        {
            Put(1 + 2 * s, 0, ShipyardDrive.Screw, 0, 1);
        }

        return (new ShipyardWriterInput
        {
            Width = w,
            Height = h,
            CellSize = ShipyardStructure.EngineCell,
            Palette = palette,
            Cells = cells,
            Electrical = elements,
            Id = id,
            Name = name,
            Author = "Shipyard",
            Kind = "shipyard " + drive.Kind,
            DraughtHint = double.IsNaN(est.DraftMetres) ? null : (float)est.DraftMetres,
        }, elements.Count);
    }

    private static ushort Group(int bulkhead) => (ushort)(ShipyardDrive.FirstBulkheadGroup + bulkhead % ShipyardDrive.MaxBreakers);

    private static int TopOf(ushort[] cells, int w, int h, int x)
    {
        for (int y = h - 1; y >= 0; y--)
        {
            if (cells[x + y * w] != ShipyardWriter.EmptyCell)
            {
                return y;
            }
        }

        return h - 1;
    }

    private static (int, int)? Near(ushort[] cells, int w, int h, int x, int y, HashSet<(int, int)> used)
    {
        for (int r = 0; r < Math.Max(w, h); r++)
        {
            for (int dy = -r; dy <= r; dy++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r)
                    {
                        continue;
                    }

                    int px = x + dx, py = y + dy;
                    if (px >= 0 && py >= 0 && px < w && py < h && cells[px + py * w] != ShipyardWriter.EmptyCell && !used.Contains((px, py)))
                    {
                        return (px, py);
                    }
                }
            }
        }

        return null;
    }

    private static DivuvoShipCatalogEntry Entry(string id, string name, ShipyardLaid laid, byte[] definition, int pw, int ph, ShipyardWriterInput input, double draft)
    {
        int controls = input.Electrical.Count(e => e.ColourKey is ShipyardDrive.Telegraph or ShipyardDrive.Switch);
        // The breakers are controls of the session, hidden from the player's panel.
        int breakers = input.Electrical.Count(e => e.ColourKey == ShipyardDrive.Breaker);
        string sha = DivuvoShipCatalog.Sha256Text(definition);
        return new DivuvoShipCatalogEntry
        {
            Id = id,
            DisplayName = name,
            Author = "Shipyard",
            ArtCredits = "Shipyard",
            YearBuilt = DateTime.UtcNow.Year.ToString(CultureInfo.InvariantCulture),
            Category = Category,
            SourceDefinitionPath = "shipyard/" + id,
            SourceContentSha256 = sha,
            DefinitionFormat = 1,
            BundleStatusValue = (int)DivuvoShipBundleStatus.RuntimeValidated,
            NativeControllerCompatibility = (int)DivuvoShipControllerCompatibility.ExactlyOnePrimaryTelegraph,
            TextureSource = 1,
            ShipSizeWidth = laid.Width,
            ShipSizeHeight = laid.Height,
            HasElectricalLayer = input.Electrical.Count > 0,
            HasElectricalPanel = controls > 0,
            RequiresStructuralMaterials = true,
            RequiresElectricalMaterials = input.Electrical.Count > 0,
            SourceClosureComplete = true,
            SourceParseError = "",
            RuntimeDefinitionResource = "Shipyard/" + id + "/definition",
            RuntimeExteriorTextureResource = "Shipyard/" + id + "/exterior",
            RuntimeDefinitionSha256 = sha,
            // The picture is painted after the entry is made; the registry hands it out, so no digest is checked.
            RuntimeExteriorTextureSha256 = sha,
            ElectricalControlCount = controls + breakers,
            VisibleElectricalControlCount = controls,
            InteractiveElectricalControlCount = controls,
            PrimaryTelegraphCount = 1,
            RuntimeConversionValidated = true,
            DependencyPaths = [],
            DependencySha256 = [],
            MissingDependencyPaths = [],
            MenuOrder = 1,
            Unlock = "free",
            CameraZoomFactor = 1,
            SunkHoldSeconds = 4,
            // Half a cell: the points sit at the cells' middles, and the band brings back the picture's outer half cells.
            OutlineSkirtMetres = 0.5f,
            RuntimeExteriorWidth = pw,
            RuntimeExteriorHeight = ph,
            RuntimePositionCount = CountPoints(laid),
            RuntimeTriangleIndexCount = 0,
        };
    }

    internal readonly record struct Layer(ShipyardSprite Sprite, bool Flip, uint Paint, float X, float Y, float W, float H);

    private readonly record struct Job(ShipyardBuilt Built, Task<DivuvoPngFileTexture> Task, long Started, Func<DivuvoPngFileTexture> Paint);
}
