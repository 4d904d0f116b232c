using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Native;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Plane;

/// <summary>What the air model costs a tick of the library the game loads, on the largest aircraft (the airliner): the
/// same body side by side with its wing and tail panels and with them taken out of its definition (a body without
/// panels never runs the air pass). Both sit on the sea in a steady 8 m/s wind under engines-in-air, as a plane
/// session sets them, so every dry panel meets an airflow and the whole air pass runs each tick; the difference of
/// the two rows is the air model's share.</summary>
[MemoryDiagnoser]
public class PlaneAirModelBench
{
    private NativeSession _session = null!;

    [Params(true, false)]
    public bool AirModel { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        byte[] plane = File.ReadAllBytes(Path.Combine(NativeBenchData.Resources, "Plane", "airliner.bytes"));
        if (!AirModel)
        {
            plane = WithoutPanels(plane, PanelKeys(NativeBenchData.ElectricalJson));
        }

        _session = NativeSession.Create(NativeBenchData.StructuralJson, NativeBenchData.ElectricalJson, plane, NativeBenchData.HeightMap);
        Expect(_session.RequestSetting(SettingId.EnginesInAir, 1, out _), "engines in air");
        Expect(_session.RequestSetting(SettingId.SteadyWind, -8, out _), "steady wind");
        _session.StepTicks(128);
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark]
    public void Tick() => _session.StepTicks(1);

    private static void Expect(Result result, string what)
    {
        if (result != Result.Ok)
        {
            throw new InvalidOperationException($"the library refused {what}: {result}");
        }
    }

    /// <summary>The colour keys of the wing and tailplane materials.</summary>
    private static HashSet<uint> PanelKeys(byte[] electricalJson)
    {
        using JsonDocument table = JsonDocument.Parse(electricalJson);
        var keys = new HashSet<uint>();
        foreach (JsonElement row in table.RootElement.GetProperty("rows").EnumerateArray())
        {
            string kind = row.GetProperty("kind").GetString() ?? string.Empty;
            if (kind is "Wing" or "Tailplane")
            {
                keys.Add(Convert.ToUInt32(row.GetProperty("key").GetString()![1..], 16));
            }
        }

        return keys;
    }

    /// <summary>The definition with the panel elements left out of its electrical chunk, the checksum made again;
    /// every cell stays, so the two bodies have the same structure.</summary>
    private static byte[] WithoutPanels(byte[] definition, HashSet<uint> panels)
    {
        const int header = 32, elementSize = 12;
        var output = new List<byte>(definition.Length);
        output.AddRange(definition.AsSpan(0, header).ToArray());
        int offset = header, dropped = 0;
        while (offset + 8 <= definition.Length)
        {
            string tag = System.Text.Encoding.ASCII.GetString(definition, offset, 4);
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(definition.AsSpan(offset + 4));
            byte[] payload = definition.AsSpan(offset + 8, length).ToArray();
            if (tag == "ELEC")
            {
                uint count = BinaryPrimitives.ReadUInt32LittleEndian(payload);
                var kept = new List<byte>(payload.Length);
                kept.AddRange(new byte[4]);
                uint left = 0;
                for (int i = 0; i < count; i++)
                {
                    ReadOnlySpan<byte> element = payload.AsSpan(4 + i * elementSize, elementSize);
                    uint key = BinaryPrimitives.ReadUInt32LittleEndian(element[4..]);
                    if (panels.Contains(key & 0xFFFFFF))
                    {
                        dropped++;
                        continue;
                    }

                    kept.AddRange(element.ToArray());
                    left++;
                }

                payload = kept.ToArray();
                BinaryPrimitives.WriteUInt32LittleEndian(payload, left);
            }

            output.AddRange(definition.AsSpan(offset, 4).ToArray());
            byte[] size = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)payload.Length);
            output.AddRange(size);
            output.AddRange(payload);
            while (output.Count % 4 != 0)
            {
                output.Add(0);
            }

            offset += 8 + ((length + 3) & ~3);
        }

        if (dropped == 0)
        {
            throw new InvalidOperationException("the airliner's definition holds no wing or tail panel");
        }

        byte[] bytes = output.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), Crc32.HashToUInt32(bytes.AsSpan(28)));
        return bytes;
    }
}
