/*
 * Feeds package names to DivuvoShotTargets.Name and compares the word that comes back; the rows
 * share no state, so a new target needs only a new row.
 */
using Divuvo.Hud.Shot;

namespace Divuvo.Tests.Hud;

/// <summary>The share target words: exact packages, the prefix families, and everything else as "other".</summary>
public sealed class ShotTargetsTests
{
    /// <summary>
    /// Null and empty give "other" instead of failing. Case counts: com.google.android.gm gives
    /// "mail", but com.google.android.GM gives "other".
    /// </summary>
    [Theory]
    [InlineData(null, "other")]
    [InlineData("", "other")]
    [InlineData("com.google.android.gm", "mail")]
    [InlineData("com.instagram.lite", "instagram")]
    [InlineData("com.android.bluetooth", "bluetooth")]
    [InlineData("com.zhiliaoapp.musically", "tiktok")]
    [InlineData("org.telegram.messenger", "telegram")]
    [InlineData("org.telegram.plus", "telegram")]
    [InlineData("org.thunderdog.challegram", "telegram")]
    [InlineData("com.whatsapp", "whatsapp")]
    [InlineData("com.whatsapp.w4b", "whatsapp")]
    [InlineData("com.viber.voip", "viber")]
    [InlineData("com.google.android.GM", "other")]
    [InlineData("com.example.notes", "other")]
    public void ThePackageGivesItsTargetWord(string? package, string expected) => Assert.Equal(expected, DivuvoShotTargets.Name(package));
}
