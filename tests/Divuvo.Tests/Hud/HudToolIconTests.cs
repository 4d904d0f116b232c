using Divuvo.Hud.Skin;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Hud;

/// <summary>Every tool carries its own mark on its badge: the marks parse, cover a fair share of the disc without
/// swallowing it, and no two tools' badges are the same picture (the tools page, the tool card and the quick slots
/// tell tools apart without their labels).</summary>
public sealed class HudToolIconTests
{
    [Fact]
    public void EveryToolHasItsOwnMarkAndNoTwoBadgesAreTheSame()
    {
        var seen = new Dictionary<string, DivuvoToolSelection>();
        foreach (DivuvoToolSelection tool in Enum.GetValues<DivuvoToolSelection>())
        {
            IReadOnlyList<string>? paths = DivuvoHudToolIcons.PathsOf(tool);
            Assert.True(paths is { Count: > 0 }, tool + " has no mark of its own");
            byte[] pixels = DivuvoHudSkin.ToolMarkPixels(tool, paths);

            // Ink is dark; the category colours are not. The mark is a figure, not a speck or a blot.
            int ink = 0, disc = 0;
            for (int o = 0; o < pixels.Length; o += 4)
            {
                if (pixels[o + 3] > 128)
                {
                    disc++;
                    ink += pixels[o] + pixels[o + 1] + pixels[o + 2] < 200 ? 1 : 0;
                }
            }

            float share = ink / (float)disc;
            Assert.True(share is > 0.05f and < 0.5f, $"{tool}'s mark covers {share:0.00} of its badge");
            string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pixels));
            Assert.False(seen.TryGetValue(key, out DivuvoToolSelection twin), $"{tool} looks exactly like {twin}");
            seen[key] = tool;
        }
    }
}
