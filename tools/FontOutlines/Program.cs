using System.Text;
using Divuvo.Tools.FontOutlines;

// Converts a TrueType font into the packed outline data of the shipyard's vector font and writes
// it as a C# source file. Usage: FontOutlines <font.ttf> <output.cs>
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: FontOutlines <font.ttf> <output.cs>");
    return 2;
}
var packed = FontPacker.Pack(new TrueTypeFile(File.ReadAllBytes(args[0])));
File.WriteAllText(args[1], FontSource.Write(packed), new UTF8Encoding(false));
Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
    $"FONT_OUTLINES chars={packed.Chars.Length} glyphs={packed.Glyphs} kerning={packed.Pairs} missing={packed.Missing} clamped={packed.Clamped} records_chars={packed.Records.Length}"));
return 0;
