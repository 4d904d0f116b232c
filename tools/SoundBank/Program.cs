/*
 * Renders each bank and name pair in Recipes.All through Recipes.Make, encodes it as a WAV file in
 * its bank's folder, and prints the number of clips and their total size.
 */
using Divuvo.Engine.Audio;
using Divuvo.SoundBank;

// Writes every clip of the game's own sound banks to assets/Resources/Audio/Own/<bank>/<name>.wav
// (22.05 kHz, mono, 16-bit): `dotnet run --project tools/SoundBank [repo folder]`.
string repo = args.Length > 0 ? args[0] : FindRepo();
string root = Path.Combine(repo, "assets", "Resources", "Audio", "Own");
int count = 0;
long bytes = 0;
foreach ((string bank, string name) in Recipes.All)
{
    byte[] file = WavFile.EncodePcm16(Recipes.Make(bank, name), Voice.Rate, 1);
    string folder = Path.Combine(root, bank);
    Directory.CreateDirectory(folder);
    File.WriteAllBytes(Path.Combine(folder, name + ".wav"), file);
    count++;
    bytes += file.Length;
}
Console.WriteLine($"SoundBank: {count} clips, {bytes / 1024} KiB in {root}");

// Climbs from the program's own folder until Divuvo.slnx is found; GetDirectoryName gives null
// above the root, which ends the search in the exception.
static string FindRepo()
{
    string? dir = AppContext.BaseDirectory;
    while (dir is not null && !File.Exists(Path.Combine(dir, "Divuvo.slnx")))
    {
        dir = Path.GetDirectoryName(dir);
    }
    return dir ?? throw new InvalidOperationException("Run from inside the repository or pass its folder.");
}
