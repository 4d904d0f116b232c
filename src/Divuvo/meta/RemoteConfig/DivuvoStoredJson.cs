using System.Text.Json;
using Divuvo.Engine.Core;
using Divuvo.Engine.Storage;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>Stored states kept as JSON objects under one preference key; a missing, empty or unreadable text gives a
/// new state, so a damaged entry never stops the game.</summary>
internal static class DivuvoStoredJson
{
    private static readonly JsonSerializerOptions s_options = new() { IncludeFields = false };

    public static Preferences? Store(Preferences? store) => store ?? EngineApp.Current?.Preferences;

    public static T Load<T>(Preferences? store, string key) where T : class, new()
    {
        string? text = Store(store)?.GetString(key, "");
        if (string.IsNullOrWhiteSpace(text))
        {
            return new T();
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new T();
            }

            return document.RootElement.Deserialize<T>(s_options) ?? new T();
        }
        catch (JsonException)
        {
            return new T();
        }
    }

    public static void Save<T>(Preferences? store, string key, T? state) where T : class
    {
        Preferences? target = Store(store);
        if (state is null || target is null)
        {
            return;
        }

        target.SetString(key, JsonSerializer.Serialize(state, s_options));
        target.Save();
    }
}
