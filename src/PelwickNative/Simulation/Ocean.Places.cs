using System.Numerics;

namespace PelwickNative.Simulation;

// The sea over a fixed set of places (the plants'), made ready every publish. Each place takes the few entries
// Ensure over its reach would take, worked out from a copy of their shapes kept beside the place's.
public sealed partial class Ocean
{
    /// <summary>The most entries a place's reach takes from the copy; a place whose reach takes more is made ready by
    /// <see cref="Ensure"/>.</summary>
    private const int PlaceEntries = 4;
    private const int PlaceCapacity = SimulationConstants.PlantCount;

    /// <summary>Per place, its first entry and how many it takes (0: by <see cref="Ensure"/>).</summary>
    private readonly int[] _placeFirst = new int[PlaceCapacity], _placeCount = new int[PlaceCapacity];
    /// <summary>Per place and component, the shapes of its entries: the sines, then the cosines,
    /// [(place × ComponentCount + component) × 2 × PlaceEntries + entry].</summary>
    private readonly float[] _placeShapes = new float[PlaceCapacity * ComponentCount * 2 * PlaceEntries];
    private int _placesLaid = -1;
    private ulong _placesRevision;
    private int _placesShapes = -1;

    /// <summary>Makes sure the table holds the current surface within <paramref name="reach"/> of each of the places,
    /// as <see cref="Ensure"/> over each would; <paramref name="revision"/> changes whenever the places move.</summary>
    /// <remarks>PERF: 512 plants spread over the whole table asked for their few entries one by one, each from twelve
    /// rows of shapes long gone from the caches by the next publish, and each with the set-up of a run of the table.
    /// The copies of their shapes lie one after the other, read in one pass.</remarks>
    public void EnsureAround(ReadOnlySpan<float> centres, float reach, ulong revision)
    {
        PrepareTime();
        if (centres.Length > PlaceCapacity)
        {
            foreach (float x in centres)
            {
                Ensure(x - reach, x + reach);
            }

            return;
        }

        if (_placesLaid != centres.Length || _placesRevision != revision || _placesShapes != _shapesVersion)
        {
            LayPlaces(centres, reach, revision);
        }

        bool travelling = false;
        foreach (ref readonly var w in _waves.AsSpan())
        {
            travelling |= w.Active;
        }

        bool lifted = _liftNow != 0f;
        bool byVectors = Vector<float>.Count == 2 * PlaceEntries && Vector<double>.Count == PlaceEntries;
        for (int p = 0; p < centres.Length; p++)
        {
            int first = _placeFirst[p], count = _placeCount[p];
            if (count == 0)
            {
                Ensure(centres[p] - reach, centres[p] + reach);
                continue;
            }

            int row = p * ComponentCount * 2 * PlaceEntries;
            Vector<float> swell = default;
            if (byVectors)
            {
                // The sines and the cosines of a component's entries are one vector: widened, the low half is the
                // sines and the high half the cosines, each entry in its lane summed as Swell sums it.
                var h = Vector<double>.Zero;
                ref float shapes = ref _placeShapes[row];
                for (int c = 0; c < ComponentCount; c++)
                {
                    Vector.Widen(Vector.LoadUnsafe(ref shapes, (nuint)(c * 2 * PlaceEntries)), out var sin, out var cos);
                    h += sin * Vector.Create(_timeCos[c]) + cos * Vector.Create(_timeSin[c]);
                }

                swell = Vector.Narrow(h, h);
            }

            for (int e = 0; e < count; e++)
            {
                int i = first + e;
                float height = byVectors ? swell[e] : PlaceSwell(row, e);
                if (travelling)
                {
                    height += TravellingHeight(-HalfSpan + i * SampleSpacing);
                }

                if (lifted)
                {
                    height += LiftHeight(-HalfSpan + i * SampleSpacing);
                }

                _table[i] = height;
                _tableGeneration[i] = _generation;
            }
        }
    }

    /// <summary><see cref="Swell"/> of a place's entry e, from the place's copy of its shapes.</summary>
    private float PlaceSwell(int row, int e)
    {
        double h = 0;
        for (int c = 0; c < ComponentCount; c++)
        {
            int k = row + c * 2 * PlaceEntries + e;
            h += _placeShapes[k] * _timeCos[c] + _placeShapes[k + PlaceEntries] * _timeSin[c];
        }
        return (float)h;
    }

    /// <summary>Each place's entries and the copy of their shapes, for the places as they are and the shapes as they
    /// were last worked out.</summary>
    private void LayPlaces(ReadOnlySpan<float> centres, float reach, ulong revision)
    {
        Array.Clear(_placeShapes);
        for (int p = 0; p < centres.Length; p++)
        {
            (int first, int last) = EntriesOver(centres[p] - reach, centres[p] + reach);
            int count = last - first + 1;
            _placeFirst[p] = first;
            _placeCount[p] = count <= PlaceEntries ? count : 0;
            if (count > PlaceEntries)
            {
                continue;
            }

            int row = p * ComponentCount * 2 * PlaceEntries;
            for (int c = 0; c < ComponentCount; c++)
            {
                for (int e = 0; e < count; e++)
                {
                    int k = row + c * 2 * PlaceEntries + e;
                    _placeShapes[k] = _shapeSin[c * ShapeRow + first + e];
                    _placeShapes[k + PlaceEntries] = _shapeCos[c * ShapeRow + first + e];
                }
            }
        }

        _placesLaid = centres.Length;
        _placesRevision = revision;
        _placesShapes = _shapesVersion;
    }
}
