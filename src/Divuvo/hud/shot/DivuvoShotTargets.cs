namespace Divuvo.Hud.Shot;

/// <summary>The short word the share analytics use for the app a picture was shared to, from that app's package name.
/// Well-known apps are matched exactly; the messengers with many clients or editions by their package prefix; anything
/// else, or no package at all, is "other".</summary>
public static class DivuvoShotTargets
{
    public const string Other = "other";

    private const string TelegramPrefix = "org.telegram.";
    private const string WhatsAppPrefix = "com.whatsapp";

    private static readonly Dictionary<string, string> Known = new(StringComparer.Ordinal)
    {
        ["com.vkontakte.android"] = "vk",
        ["com.facebook.orca"] = "messenger",
        ["com.facebook.mlite"] = "messenger",
        ["com.snapchat.android"] = "snapchat",
        ["com.google.android.gm"] = "mail",
        ["com.android.email"] = "mail",
        ["com.samsung.android.email.provider"] = "mail",
        ["com.microsoft.office.outlook"] = "mail",
        ["com.yahoo.mobile.client.android.mail"] = "mail",
        ["ru.mail.mailapp"] = "mail",
        ["ru.yandex.mail"] = "mail",
        ["com.discord"] = "discord",
        ["com.instagram.android"] = "instagram",
        ["com.instagram.lite"] = "instagram",
        ["org.thunderdog.challegram"] = "telegram",
        ["com.android.bluetooth"] = "bluetooth",
        ["com.mediatek.bluetooth"] = "bluetooth",
        ["com.google.android.apps.messaging"] = "sms",
        ["com.android.mms"] = "sms",
        ["com.samsung.android.messaging"] = "sms",
        ["com.android.messaging"] = "sms",
        ["com.zhiliaoapp.musically"] = "tiktok",
        ["com.ss.android.ugc.trill"] = "tiktok",
        ["com.ss.android.ugc.aweme"] = "tiktok",
        ["com.zhiliaoapp.musically.go"] = "tiktok",
        ["com.viber.voip"] = "viber",
    };

    /// <summary>The target word for <paramref name="package"/>.</summary>
    public static string Name(string? package)
    {
        if (string.IsNullOrEmpty(package))
        {
            return Other;
        }

        if (Known.TryGetValue(package, out string? name))
        {
            return name;
        }

        if (package.StartsWith(TelegramPrefix, StringComparison.Ordinal))
        {
            return "telegram";
        }

        return package.StartsWith(WhatsAppPrefix, StringComparison.Ordinal) ? "whatsapp" : Other;
    }
}
