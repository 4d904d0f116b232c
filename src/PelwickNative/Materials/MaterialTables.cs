namespace PelwickNative.Materials;

/// <summary>Both material tables of a session, with lookups by colour key.</summary>
public sealed class MaterialTables
{
    private readonly Dictionary<uint, int> _structuralByKey = new();
    private readonly Dictionary<uint, int> _electricalByKey = new();

    public MaterialTables(StructuralMaterial[] structural, ElectricalMaterial[] electrical)
    {
        Structural = structural;
        Electrical = electrical;
        for (int i = 0; i < structural.Length; i++)
        {
            _structuralByKey[structural[i].Key] = i;
        }

        for (int i = 0; i < electrical.Length; i++)
        {
            _electricalByKey[electrical[i].Key] = i;
        }
    }

    public StructuralMaterial[] Structural { get; }
    public ElectricalMaterial[] Electrical { get; }

    public static MaterialTables Parse(ReadOnlySpan<byte> structuralJson, ReadOnlySpan<byte> electricalJson) =>
        new(MaterialTableReader.ReadStructural(structuralJson), MaterialTableReader.ReadElectrical(electricalJson));

    /// <summary>Index of the structural material with this key, or −1.</summary>
    public int StructuralIndex(uint key) => _structuralByKey.TryGetValue(key, out int i) ? i : -1;

    /// <summary>Index of the electrical material with this key, or −1.</summary>
    public int ElectricalIndex(uint key) => _electricalByKey.TryGetValue(key, out int i) ? i : -1;
}
