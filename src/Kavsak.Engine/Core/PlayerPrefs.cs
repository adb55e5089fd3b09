using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Kavsak.Engine
{
    /// <summary>Typed preferences kept in prefs.json in the data folder; written on Save and when the game quits.</summary>
    public sealed class PreferenceStore
    {
        public readonly struct Entry
        {
            public readonly string Kind; // "int", "float", "string"
            public readonly int Int;
            public readonly float Float;
            public readonly string String;
            public Entry(int v) { Kind = "int"; Int = v; Float = 0; String = null; }
            public Entry(float v) { Kind = "float"; Int = 0; Float = v; String = null; }
            public Entry(string v) { Kind = "string"; Int = 0; Float = 0; String = v; }
        }

        private readonly Func<string> folder;
        private SortedDictionary<string, Entry> values;
        private bool dirty;

        public PreferenceStore(Func<string> folder) { this.folder = folder; }

        public string FilePath => Path.Combine(folder(), "prefs.json");

        private SortedDictionary<string, Entry> Values
        {
            get
            {
                if (values == null) values = Read();
                return values;
            }
        }

        public IReadOnlyDictionary<string, Entry> All => Values;

        private SortedDictionary<string, Entry> Read()
        {
            var map = new SortedDictionary<string, Entry>(StringComparer.Ordinal);
            var file = FilePath;
            if (!File.Exists(file)) return map;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), SceneBuilder.JsonOptions);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new JsonException("bad entry " + p.Name);
                    if (p.Value.TryGetProperty("int", out var i) && i.TryGetInt32(out var iv)) map[p.Name] = new Entry(iv);
                    else if (p.Value.TryGetProperty("float", out var f) && f.ValueKind == JsonValueKind.Number) map[p.Name] = new Entry(f.GetSingle());
                    else if (p.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) map[p.Name] = new Entry(s.GetString());
                    else throw new JsonException("bad entry " + p.Name);
                }
            }
            catch (Exception e) when (e is JsonException || e is IOException || e is UnauthorizedAccessException)
            {
                // an unreadable file must not stop the game; it is kept for a look and starts over empty
                try { File.Copy(file, file + ".bad", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                Debug.LogWarning("prefs.json could not be read (" + e.Message + "); kept as prefs.json.bad");
                map.Clear();
            }
            return map;
        }

        public bool HasKey(string key) => Values.ContainsKey(key);

        public int GetInt(string key, int fallback = 0) =>
            Values.TryGetValue(key, out var e) ? e.Kind == "int" ? e.Int : e.Kind == "float" ? (int)e.Float : fallback : fallback;

        public float GetFloat(string key, float fallback = 0f) =>
            Values.TryGetValue(key, out var e) ? e.Kind == "float" ? e.Float : e.Kind == "int" ? e.Int : fallback : fallback;

        public string GetString(string key, string fallback = "") =>
            Values.TryGetValue(key, out var e) && e.Kind == "string" ? e.String : fallback;

        public void SetInt(string key, int v) { Values[key] = new Entry(v); dirty = true; }
        public void SetFloat(string key, float v) { Values[key] = new Entry(v); dirty = true; }
        public void SetString(string key, string v) { Values[key] = new Entry(v ?? ""); dirty = true; }
        public void DeleteKey(string key) { if (Values.Remove(key)) dirty = true; }
        public void DeleteAll() { Values.Clear(); dirty = true; }

        public void Save()
        {
            if (!dirty && File.Exists(FilePath)) return;
            var file = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            var tmp = file + ".tmp";
            File.WriteAllText(tmp, ToJson(), new UTF8Encoding(false));
            File.Move(tmp, file, overwrite: true);
            dirty = false;
        }

        public string ToJson()
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                WriteTo(w);
            }
            return Encoding.UTF8.GetString(ms.ToArray());
        }

        public void WriteTo(Utf8JsonWriter w)
        {
            w.WriteStartObject();
            foreach (var pair in Values)
            {
                w.WritePropertyName(pair.Key);
                w.WriteStartObject();
                switch (pair.Value.Kind)
                {
                    case "int": w.WriteNumber("int", pair.Value.Int); break;
                    case "float": w.WriteNumber("float", pair.Value.Float); break;
                    default: w.WriteString("string", pair.Value.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
    }

    public static class PlayerPrefs
    {
        private static PreferenceStore S => World.Current.Prefs;
        public static bool HasKey(string key) => S.HasKey(key);
        public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
        public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
        public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
        public static void SetInt(string key, int value) => S.SetInt(key, value);
        public static void SetFloat(string key, float value) => S.SetFloat(key, value);
        public static void SetString(string key, string value) => S.SetString(key, value);
        public static void DeleteKey(string key) => S.DeleteKey(key);
        public static void DeleteAll() => S.DeleteAll();
        public static void Save() => S.Save();
    }
}
