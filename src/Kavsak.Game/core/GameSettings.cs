using System;
using System.IO;
using System.Text.Json;
using Kavsak.Engine.Core;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// Secrets and switches that are configuration, not code: read once per world from the variables
    /// KAVSAK_SAVE_KEY / KAVSAK_PROMO_CODE / KAVSAK_CONNECTION_GATE, else from settings.json in the data
    /// folder, else the defaults. The values are never logged.
    /// </summary>
    public sealed class GameSettings
    {
        public const string DefaultSaveKey = "Qe4#Lw9&";
        public const string DefaultPromotionCode = "KAVEL1987+";
        public const string FileName = "settings.json";

        public string SaveKey { get; set; } = DefaultSaveKey;
        public string PromotionCode { get; set; } = DefaultPromotionCode;
        /// <summary>The game plays offline; the connection gate only holds the game when this is on.</summary>
        public bool RequireConnection { get; set; }

        public static GameSettings Current => World.Current.Service<Holder>().Get();

        /// <summary>Reads the file in <paramref name="dataDir"/> and the environment; bad entries keep their defaults.</summary>
        public static GameSettings Read(string dataDir)
        {
            var s = new GameSettings();
            var file = Path.Combine(dataDir ?? "", FileName);
            if (File.Exists(file))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                    var root = doc.RootElement;
                    if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                    // by enumeration, not lookup: a lookup throws when any name of the object is not valid text
                    foreach (var p in root.EnumerateObject())
                    {
                        if (!JsonText.TryName(p, out var key)) { Debug.LogWarning(FileName + ": a name is not valid text; it is skipped"); continue; }
                        var e = p.Value;
                        switch (key)
                        {
                            case "saveKey": if (TextSetting(e, key, out var k)) s.SaveKey = k; break;
                            case "promotionCode": if (TextSetting(e, key, out var c)) s.PromotionCode = c; break;
                            case "requireConnection":
                                if (e.ValueKind == JsonValueKind.True || e.ValueKind == JsonValueKind.False) s.RequireConnection = e.GetBoolean();
                                else Dropped(key, "must be true or false");
                                break;
                        }
                    }
                }
                catch (Exception e) when (e is JsonException || e is IOException || e is UnauthorizedAccessException)
                {
                    Debug.LogWarning(FileName + " could not be read; the default settings are used");
                }
            }
            var envKey = Environment.GetEnvironmentVariable("KAVSAK_SAVE_KEY");
            if (!string.IsNullOrEmpty(envKey)) s.SaveKey = envKey;
            var envCode = Environment.GetEnvironmentVariable("KAVSAK_PROMO_CODE");
            if (!string.IsNullOrEmpty(envCode)) s.PromotionCode = envCode;
            var envGate = Environment.GetEnvironmentVariable("KAVSAK_CONNECTION_GATE");
            if (!string.IsNullOrEmpty(envGate)) s.RequireConnection = envGate == "1" || envGate.Equals("true", StringComparison.OrdinalIgnoreCase);
            if (!SaveCipher.IsValidKey(s.SaveKey))
            {
                Debug.LogWarning("the save-file key setting must be 8 ASCII characters; the default is used");
                s.SaveKey = DefaultSaveKey;
            }
            return s;
        }

        // a value that cannot be read keeps its default; the message names the key, never the value (they are secrets)
        private static bool TextSetting(JsonElement e, string key, out string value)
        {
            if (JsonText.TryString(e, out value)) return true;
            Dropped(key, e.ValueKind == JsonValueKind.String ? "the text is not valid" : "must be text");
            return false;
        }

        private static void Dropped(string key, string why) =>
            Debug.LogWarning(FileName + ": " + key + " " + why + "; its default is used");

        /// <summary>Per-world holder so tests can replace the settings without touching other threads.</summary>
        public sealed class Holder
        {
            private GameSettings value;
            public GameSettings Get() => value ??= Read(Application.persistentDataPath);
            public void Set(GameSettings s) => value = s;
        }
    }
}
