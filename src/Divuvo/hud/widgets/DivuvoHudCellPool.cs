using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Hud.Layout;

namespace Divuvo.Hud.Widgets;

/// <summary>A bounded set of cells baked into the template under one content root. It never makes a cell at run
/// time: its capacity is what the template baked, and asking for more is an error, so paging never creates or
/// destroys anything. Cells show strictly as a prefix of the list; the caller binds cell i for entry i of what it
/// shows. The tools and ships pages' cards are such cells too, each also carrying its page's richer cell.</summary>
public sealed class DivuvoHudCellPool : Behaviour
{
    private RectTransform? _contentRoot;
    private DivuvoHudCellView? _cellTemplate;
    private int _prewarmCount;
    private List<DivuvoHudCellView?>? _cells = new();
    private DivuvoHudPresentationData? _presentation;

    public int Capacity => _cells?.Count ?? 0;

    public int PrewarmCount => _prewarmCount;

    public IReadOnlyList<DivuvoHudCellView?> Cells => _cells ?? (IReadOnlyList<DivuvoHudCellView?>)Array.Empty<DivuvoHudCellView?>();

    public DivuvoHudPresentationData? Presentation => _presentation;

    public void ConfigureReferences(RectTransform contentRoot, DivuvoHudCellView cellTemplate, int prewarmCount)
    {
        _contentRoot = contentRoot;
        _cellTemplate = cellTemplate;
        _prewarmCount = Math.Max(0, prewarmCount);
    }

    public void ConfigureBakedCells(DivuvoHudCellView?[]? cells)
    {
        _cells ??= new List<DivuvoHudCellView?>();
        _cells.Clear();
        if (cells is null)
        {
            return;
        }

        foreach (DivuvoHudCellView? cell in cells)
        {
            if (cell is null)
            {
                _cells.Clear();
                throw new ArgumentException("HUD baked cell arrays may not contain null entries", nameof(cells));
            }

            _cells.Add(cell);
        }
    }

    /// <summary>What the template does once the pool is baked: a valid pool starts with every cell unbound and
    /// hidden.</summary>
    public void Bake()
    {
        EnsureCapacity(PrewarmCount);
        ReleaseAll();
    }

    public void Warm() => EnsureCapacity(PrewarmCount);

    public void EnsureCapacity(int requiredCapacity)
    {
        ValidateReferencesOrThrow();
        if (requiredCapacity < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(requiredCapacity), requiredCapacity, "A pool holds no negative number of cells");
        }

        if (requiredCapacity > _prewarmCount)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "HUD pool '{0}' requested {1} cells, ", GameObject.Name, requiredCapacity)
                + string.Format(CultureInfo.InvariantCulture, "but its bounded page capacity is {0}", _prewarmCount));
        }

        if (requiredCapacity > Capacity)
        {
            throw new InvalidOperationException("HUD pool '" + GameObject.Name + "' is missing baked cells: "
                + string.Format(CultureInfo.InvariantCulture, "required={0} baked={1}", requiredCapacity, Capacity));
        }
    }

    public DivuvoHudCellView GetCell(int index)
    {
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "A cell index is never negative");
        }

        EnsureCapacity(index + 1);
        return _cells![index]!;
    }

    /// <summary>Shows the first <paramref name="visibleCount"/> cells and hides the rest; bindings stay as they are.</summary>
    public void SetVisibleCount(int visibleCount)
    {
        if (visibleCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(visibleCount), visibleCount, "A pool shows no negative number of cells");
        }

        EnsureCapacity(visibleCount);
        for (int i = 0; i < _cells!.Count; i++)
        {
            GameObject cell = _cells[i]!.GameObject;
            if (cell.ActiveSelf != (i < visibleCount))
            {
                cell.SetActive(i < visibleCount);
            }
        }
    }

    public void ReleaseAll()
    {
        if (_cells is null)
        {
            return;
        }

        foreach (DivuvoHudCellView? cell in _cells)
        {
            if (cell is null)
            {
                continue;
            }

            cell.ClearBinding();
            if (cell.GameObject.ActiveSelf)
            {
                cell.GameObject.SetActive(false);
            }
        }
    }

    public void ApplyPresentation(DivuvoHudPresentationData presentation)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        ValidateReferencesOrThrow();
        _presentation = presentation;
        foreach (DivuvoHudCellView? cell in _cells!)
        {
            cell!.ApplyPresentation(presentation);
        }
    }

    public void ValidateReferencesOrThrow()
    {
        if (_contentRoot is null || _cellTemplate is null)
        {
            throw new InvalidOperationException("HUD pool '" + GameObject.Name + "' has incomplete template references");
        }

        if (_cells is null)
        {
            throw new InvalidOperationException("HUD pool '" + GameObject.Name + "' has no serialized cell collection");
        }

        if (_cells.Count != _prewarmCount)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "HUD pool '{0}' baked {1} cells, ", GameObject.Name, _cells.Count)
                + string.Format(CultureInfo.InvariantCulture, "but its bounded page capacity is {0}", _prewarmCount));
        }

        for (int i = 0; i < _cells.Count; i++)
        {
            if (_cells[i] is null)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "HUD pool '{0}' has a missing baked cell at {1}", GameObject.Name, i));
            }
        }
    }
}
