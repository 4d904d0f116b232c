using System.Text;
using CsCheck;

namespace Divuvo.Tests.Shipyard.Store.ShipyardReadersFuzz;

/// <summary>Inputs for the readers of the yard's files: good files of every kind the yard writes, damaged the ways a
/// disk, a crash or a curious player damages them (flipped bits, cuts, splices, numbers and texts swapped for odd
/// ones, deep nesting), and plain noise. An input is a seed file, a random seed and a number of damages, so a case
/// that fails is printed as the bytes it made and kept as a row of the regression table.</summary>
internal static class ShipyardFileMutations
{
    private static readonly string[] OddNumbers =
        ["-1", "0", "-0", "1e999", "-1e999", "2147483648", "-2147483649", "9223372036854775808", "1.5", "1e-400", "NaN", "00", "44", "27", "84"];

    private static readonly string[] OddValues =
        ["null", "true", "[]", "{}", "\"\"", "\"A\"", "[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]", "{\"a\":{\"b\":{\"c\":{}}}}", "\"\\ud800\"", "\"\\u0000\""];

    /// <summary>Inputs made from the given good files.</summary>
    public static Gen<byte[]> From(params byte[][] seeds) =>
        Gen.Select(Gen.Int[0, seeds.Length], Gen.ULong, Gen.Int[1, 8], (pick, seed, damages) =>
            pick == seeds.Length ? Noise(seed) : Damage(seeds[pick], seed, damages));

    private static byte[] Noise(ulong seed)
    {
        var rng = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
        byte[] bytes = new byte[rng.Next(0, 512)];
        rng.NextBytes(bytes);
        return bytes;
    }

    public static byte[] Damage(byte[] good, ulong seed, int damages)
    {
        var rng = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
        var bytes = new List<byte>(good);
        for (int k = 0; k < damages; k++)
        {
            int at = bytes.Count == 0 ? 0 : rng.Next(bytes.Count);
            switch (rng.Next(9))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = "\"{}[],:0-9eE\\ \u00ff"u8[rng.Next(14)];
                    break;
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3 when bytes.Count > 0:
                    int from = rng.Next(bytes.Count);
                    int length = Math.Min(rng.Next(1, 64), bytes.Count - from);
                    bytes.InsertRange(at, bytes.GetRange(from, length));
                    break;
                case 4 when bytes.Count > 0:
                    bytes.RemoveRange(at, Math.Min(rng.Next(1, 64), bytes.Count - at));
                    break;
                case 5:
                    bytes = Swap(bytes, rng, NumberAt, OddNumbers);
                    break;
                case 6:
                    bytes = Swap(bytes, rng, ValueAt, OddValues);
                    break;
                case 7:
                    // A text value swapped for one of another length: a layer of the wrong size, a name too long.
                    bytes = Swap(bytes, rng, StringAt, ["\"" + Convert.ToBase64String(new byte[rng.Next(0, 8000)]) + "\"", "\"" + new string('x', rng.Next(0, 2000)) + "\""]);
                    break;
                default:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(OddValues[rng.Next(OddValues.Length)] + ","));
                    break;
            }
        }

        return [.. bytes];
    }

    private delegate (int Start, int End)? Finder(string text, int from);

    /// <summary>Replaces one token found after a random place with one of the odd texts.</summary>
    private static List<byte> Swap(List<byte> bytes, Random rng, Finder find, string[] with)
    {
        string text = Encoding.UTF8.GetString([.. bytes]);
        if (find(text, text.Length == 0 ? 0 : rng.Next(text.Length)) is not { } token)
        {
            return bytes;
        }

        return [.. Encoding.UTF8.GetBytes(text[..token.Start] + with[rng.Next(with.Length)] + text[token.End..])];
    }

    private static (int, int)? NumberAt(string text, int from)
    {
        for (int i = from; i < text.Length; i++)
        {
            if (char.IsAsciiDigit(text[i]) && (i == 0 || text[i - 1] is ':' or ',' or '['))
            {
                int end = i;
                while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+'))
                {
                    end++;
                }

                return (i, end);
            }
        }

        return null;
    }

    private static (int, int)? StringAt(string text, int from)
    {
        int start = text.IndexOf(":\"", Math.Min(from, text.Length), StringComparison.Ordinal);
        if (start < 0)
        {
            return null;
        }

        int end = text.IndexOf('"', start + 2);
        return end < 0 ? null : (start + 1, end + 1);
    }

    private static (int, int)? ValueAt(string text, int from) => NumberAt(text, from) ?? StringAt(text, from);

    /// <summary>How a failing input is printed: its bytes, ready to go into the regression table.</summary>
    public static string Print(byte[] bytes) => Convert.ToBase64String(bytes);
}
