using Divuvo.Catalogue;

namespace Divuvo.Shipyard;

/// <summary>The ships built in the shipyard, by catalogue entry id: their definition bytes and exterior pictures,
/// answered behind the catalogue's ordinary calls. A picture still being painted on a worker is finished when the
/// load asks for it, and a picture of an older build never replaces a newer one.</summary>
public sealed class DivuvoRuntimeShipRegistry : IDivuvoRuntimeShipSource
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Registered> _ships = new(StringComparer.Ordinal);

    /// <summary>The game's one registry, which the catalogue asks first.</summary>
    public static DivuvoRuntimeShipRegistry Shared { get; } = new();

    /// <summary>Registers (or replaces) a built ship; the exterior is given at once or later by
    /// <see cref="SetExterior"/> with the same build number.</summary>
    public void Register(DivuvoShipCatalogEntry entry, byte[] definition, int build, Func<DivuvoPngFileTexture>? finishExterior,
        float thrust = 1, float wake = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(entry.Id);
        lock (_gate)
        {
            _ships[entry.Id] = new Registered(entry, definition, build, finishExterior, thrust, wake);
        }
    }

    /// <summary>Gives build <paramref name="build"/> of a ship its painted exterior; false (and nothing changes)
    /// when a newer build of that ship was registered since.</summary>
    public bool SetExterior(string id, int build, DivuvoPngFileTexture texture)
    {
        lock (_gate)
        {
            if (!_ships.TryGetValue(id, out var r) || r.Build != build)
            {
                return false;
            }

            r.Exterior = texture;
            r.FinishExterior = null;
            return true;
        }
    }

    public bool IsRuntime(DivuvoShipCatalogEntry? entry) => entry?.Id is { } id && Contains(id);

    public bool Contains(string id)
    {
        lock (_gate)
        {
            return _ships.ContainsKey(id);
        }
    }

    public DivuvoShipCatalogEntry? Entry(string id)
    {
        lock (_gate)
        {
            return _ships.TryGetValue(id, out var r) ? r.Entry : null;
        }
    }

    public bool TryGetDefinition(DivuvoShipCatalogEntry entry, out byte[] bytes)
    {
        lock (_gate)
        {
            if (entry.Id is { } id && _ships.TryGetValue(id, out var r))
            {
                bytes = (byte[])r.Definition.Clone();
                return true;
            }
        }

        bytes = [];
        return false;
    }

    public bool TryGetExterior(DivuvoShipCatalogEntry entry, out IDivuvoShipTexture? texture)
    {
        texture = null;
        Func<DivuvoPngFileTexture>? finish;
        int build;
        lock (_gate)
        {
            if (entry.Id is not { } id || !_ships.TryGetValue(id, out var r))
            {
                return false;
            }

            if (r.Exterior is not null)
            {
                texture = r.Exterior;
                return true;
            }

            finish = r.FinishExterior;
            build = r.Build;
        }

        if (finish is null)
        {
            return false;
        }

        // The ship is being loaded before its worker picture is done: it is finished here.
        DivuvoPngFileTexture painted = finish();
        SetExterior(entry.Id!, build, painted);
        lock (_gate)
        {
            texture = _ships.TryGetValue(entry.Id!, out var r) ? r.Exterior : null;
        }

        return texture is not null;
    }

    /// <summary>True when the exterior picture has been painted. The registry hands out only painted pictures (a ship
    /// loaded before its worker finished is painted in the load), and a catalogue ship's picture comes whole from its
    /// file, so every texture, and none, is ready.</summary>
    public static bool ExteriorReady(IDivuvoShipTexture? texture) => true;

    /// <summary>Shipyard exteriors are complete when handed out; nothing is left to finish.</summary>
    public static void FinishExterior(IDivuvoShipTexture? texture)
    {
    }

    /// <summary>Unloads an exterior unless the registry owns it: the shipyard's pictures stay for the next launch.</summary>
    public void ReleaseExterior(IDivuvoShipTexture? texture)
    {
        if (texture is null)
        {
            return;
        }

        lock (_gate)
        {
            foreach (var r in _ships.Values)
            {
                if (ReferenceEquals(r.Exterior, texture))
                {
                    return;
                }
            }
        }

        texture.Release();
    }

    /// <summary>The engine-thrust share of a ship entry: the shipyard's own for its ships, 1 for the catalogue's.</summary>
    public float Thrust(DivuvoShipCatalogEntry? entry) => Share(entry, r => r.Thrust);

    public float Wake(DivuvoShipCatalogEntry? entry) => Share(entry, r => r.Wake);

    private float Share(DivuvoShipCatalogEntry? entry, Func<Registered, float> of)
    {
        lock (_gate)
        {
            return entry?.Id is { } id && _ships.TryGetValue(id, out var r) ? of(r) : 1;
        }
    }

    /// <summary>Forgets every ship (tests).</summary>
    internal void Clear()
    {
        lock (_gate)
        {
            _ships.Clear();
        }
    }

    private sealed class Registered(DivuvoShipCatalogEntry entry, byte[] definition, int build, Func<DivuvoPngFileTexture>? finish, float thrust, float wake)
    {
        public DivuvoShipCatalogEntry Entry { get; } = entry;
        public byte[] Definition { get; } = definition;
        public int Build { get; } = build;
        public float Thrust { get; } = thrust;
        public float Wake { get; } = wake;
        public DivuvoPngFileTexture? Exterior { get; set; }
        public Func<DivuvoPngFileTexture>? FinishExterior { get; set; } = finish;
    }
}
