namespace Divuvo.Shipyard.Model;

/// <summary>The ship being edited and the editing state: the grid, the brush, the ghosts being placed, the undo
/// history and the last estimate.</summary>
public sealed partial class ShipyardWork
{
    public const int UndoMax = 50;

    public static readonly ShipyardMat[] PartMaterials = [ShipyardMat.Steel, ShipyardMat.Wood, ShipyardMat.Glass, ShipyardMat.Rubber, ShipyardMat.Balsa];
    public static readonly ShipyardMat[] BrushMaterials = [.. PartMaterials, ShipyardMat.Ballast];
    public static readonly uint[] Paints = [0x23272D, 0xF1ECE2, 0xC4372C, 0x1F3D6B, 0x2E7D4F, 0xF2C230, 0xF07C2A, 0x57B8E6, 0xE889B5];

    private readonly List<ShipyardGrid> _undo = [];
    private readonly List<ShipyardGrid> _redo = [];

    public ShipyardGrid G = new(84, ShipyardGrid.DefaultHeight);
    public int Revision;
    public int EstimatedRevision = -1;
    public ShipyardStage Stage = ShipyardStage.Parts;
    public ShipyardTool Tool = ShipyardTool.Brush;
    public int Size = 1;
    public ShipyardMat Mat = ShipyardMat.Steel;
    /// <summary>Brush colour: 0 is the material's own, else 0x1000000 | 0xRRGGBB.</summary>
    public uint Color;
    public int SelPart;
    public ShipyardGhost? Ghost;
    public ShipyardPartGhost? PartGhost;
    public ShipyardPartsTray Tray = ShipyardPartsTray.Colors;
    public ShipyardKitTray KitTray = ShipyardKitTray.Hulls;
    public bool XRay;
    public ShipyardEstimate Est = new();
    public double WaterRow = double.NaN;
    public List<int> Flash = [];
    public int FlashRevision;
    public int LastPlaced = -1;

    /// <summary>Told of every cell edit, with the number of cells it changed: the yard's tick and paint sounds
    /// listen here.</summary>
    public event Action<ShipyardEdit, int>? Edited;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    internal int UndoCount => _undo.Count;
    internal int RedoCount => _redo.Count;

    /// <summary>The estimate is older than the grid.</summary>
    public bool HintStale => Revision != EstimatedRevision;

    public bool KitLive => G.Kit is { Detached: false };
    public bool DesignLive => G.Design is { Detached: false };
    public bool BlocksLive => KitLive || DesignLive;

    public ShipyardGrid Snapshot() => G.Clone();

    /// <summary>Appends a snapshot (none: a copy of the grid now) to the undo list, at most 50 kept, the oldest
    /// dropped, and clears redo.</summary>
    public void PushUndo(ShipyardGrid? snap = null)
    {
        _undo.Add(snap ?? G.Clone());
        if (_undo.Count > UndoMax)
        {
            _undo.RemoveAt(0);
        }

        _redo.Clear();
    }

    /// <summary>Takes back the last undo step without redoing anything: an edit that was started and then came to
    /// nothing (a part lifted and dropped where it cannot stand) leaves no step behind.</summary>
    public void PopUndo(ShipyardGrid snap)
    {
        G.CopyFrom(snap);
        if (_undo.Count > 0)
        {
            _undo.RemoveAt(_undo.Count - 1);
        }

        Ghost = null;
        PartGhost = null;
        Changed();
    }

    public void Restore(ShipyardGrid snap)
    {
        G.CopyFrom(snap);
        Changed();
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    private bool Step(List<ShipyardGrid> from, List<ShipyardGrid> to)
    {
        if (from.Count == 0)
        {
            return false;
        }

        to.Add(G.Clone());
        if (to.Count > UndoMax)
        {
            to.RemoveAt(0);
        }

        G.CopyFrom(from[^1]);
        from.RemoveAt(from.Count - 1);
        Ghost = null;
        PartGhost = null;
        SelPart = Math.Clamp(SelPart, 0, Math.Max(0, G.Parts.Count - 1));
        Revision++;
        return true;
    }

    public void ClearHistory()
    {
        _undo.Clear();
        _redo.Clear();
    }

    public void Changed() => Revision++;

    /// <summary>Marks the kit and the design as no longer followed: the cells are the ship now.</summary>
    public void DetachKit()
    {
        bool changed = false;
        if (G.Kit is { Detached: false } kit)
        {
            kit.Detached = true;
            changed = true;
        }

        if (G.Design is { Detached: false } design)
        {
            design.Detached = true;
            changed = true;
        }

        if (changed)
        {
            Changed();
        }
    }

    /// <summary>Lays the grid out as the build will, weighs and floats it.</summary>
    public void Estimate()
    {
        EstimatedRevision = Revision;
        ShipyardLaid laid = ShipyardWriter.Lay(G);
        double draft = ShipyardEstimate.UprightDraft(laid);
        WaterRow = laid.Width == 0 || !(draft > 0) ? double.NaN : laid.BottomRow + 1 - draft;
        Est = ShipyardEstimate.Run(G, laid);
    }

    private void StartFlash(List<int> cells)
    {
        Flash = cells;
        FlashRevision++;
    }

    private void Tell(ShipyardEdit edit, int cells)
    {
        if (cells > 0)
        {
            Edited?.Invoke(edit, cells);
        }
    }
}
