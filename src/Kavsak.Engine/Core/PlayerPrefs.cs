/*
 * Keeps typed preferences in memory and stores them in prefs.json, with PlayerPrefs as a static
 * front to the current World's store. The file is read at the first access to Values. Setters
 * change memory and raise dirty, and Save writes when dirty is set or the file is missing. An
 * unreadable value is dropped alone, while an unreadable file gives an empty store; in both cases
 * a copy of the file is tried first.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Kavsak.Engine.Core
{
    /// <summary>Typed preferences kept in prefs.json in the data folder; written on Save and when the game quits.</summary>
    public sealed class PreferenceStore
    {
        /// <summary>
        /// Kind tells which of the three fields holds the value; the other two stay at zero or
        /// null.
        /// </summary>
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

        /// <summary>
        /// Asked at each use of FilePath, so the path is not fixed when the store is built.
        /// </summary>
        private readonly Func<string> folder;
        /// <summary>
        /// Null means the file has not been read yet.
        /// </summary>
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
            // Ordinal order does not depend on the machine's language, so the same preferences are
            // written in the same order everywhere.
            var map = new SortedDictionary<string, Entry>(StringComparer.Ordinal);
            var file = FilePath;
            // A missing file is a normal first run. dirty stays false, yet Save still creates the
            // file because it also tests for its existence.
            if (!File.Exists(file)) return map;
            int dropped = 0;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonText.Options);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (TryReadEntry(p, out var key, out var entry, out var why)) { map[key] = entry; continue; }
                    // one bad value costs that value only; the rest of the player's settings stay
                    Debug.LogWarning("preference " + key + " in prefs.json could not be read (" + why + "); it is dropped");
                    dropped++;
                }
            }
            catch (Exception e) when (e is JsonException || e is IOException || e is UnauthorizedAccessException)
            {
                // an unreadable file must not stop the game; it is kept for a look and starts over empty
                KeepAside(file);
                Debug.LogWarning("prefs.json could not be read (" + e.Message + "); kept as prefs.json.bad");
                map.Clear();
                // dirty stays false, so the bad file is left in place until a preference changes
                // and Save runs.
                return map;
            }
            if (dropped > 0)
            {
                KeepAside(file);
                dirty = true; // the next save writes the file back without the values that could not be read
            }
            return map;
        }

        /// <summary>
        /// Copies and does not move, so the file itself stays where it is. An older .bad file is
        /// replaced, and a failed copy is ignored because loading must go on.
        /// </summary>
        private static void KeepAside(string file)
        {
            try { File.Copy(file, file + ".bad", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        /// <summary>One stored value; false with the reason when its key or value cannot be read. The key is then a printable stand-in.</summary>
        private static bool TryReadEntry(JsonProperty p, out string key, out Entry entry, out string why)
        {
            entry = default;
            why = null;
            bool named = JsonText.TryName(p, out key);
            // On failure the caller gets this quoted form for its warning; the plain name is
            // assigned only once the entry has been read.
            key = "'" + key + "'";
            if (!named) { why = "the name is not valid text"; return false; }
            var v = p.Value;
            // a name that is not valid text makes every lookup in its object throw
            if (!JsonText.IsValidTextThroughout(v)) { why = "it holds text that is not valid"; return false; }
            if (v.ValueKind != JsonValueKind.Object) { why = "not {\"int\": …}, {\"float\": …} or {\"string\": …}"; return false; }
            // The first kind found decides, in the order int, float, string. {"int": 1.5, "float":
            // 2} is therefore refused because of its int and not read as a float.
            if (v.TryGetProperty("int", out var i))
            {
                if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out var iv)) { why = "\"int\" must be a whole number in the int range"; return false; }
                entry = new Entry(iv);
            }
            else if (v.TryGetProperty("float", out var f))
            {
                // The test is made after narrowing: 1e39 is a fine double but becomes infinity as
                // a float, so it is refused.
                if (f.ValueKind != JsonValueKind.Number || !f.TryGetDouble(out var d) || !float.IsFinite((float)d)) { why = "\"float\" must be a number in the float range"; return false; }
                entry = new Entry((float)d);
            }
            else if (v.TryGetProperty("string", out var str))
            {
                if (str.ValueKind != JsonValueKind.String || !JsonText.TryString(str, out var sv)) { why = "\"string\" must be valid text"; return false; }
                entry = new Entry(sv);
            }
            else { why = "not {\"int\": …}, {\"float\": …} or {\"string\": …}"; return false; }
            key = p.Name;
            return true;
        }

        public bool HasKey(string key) => Values.ContainsKey(key);

        /// <summary>
        /// A stored float is cut towards zero, so 2.9 gives 2 and -2.9 gives -2. A stored string
        /// gives the fallback, even if it looks like a number.
        /// </summary>
        public int GetInt(string key, int fallback = 0) =>
            Values.TryGetValue(key, out var e) ? e.Kind == "int" ? e.Int : e.Kind == "float" ? (int)e.Float : fallback : fallback;

        /// <summary>
        /// A stored int is converted, and above 2^24 it may be rounded: 16777217 comes back as
        /// 16777216.
        /// </summary>
        public float GetFloat(string key, float fallback = 0f) =>
            Values.TryGetValue(key, out var e) ? e.Kind == "float" ? e.Float : e.Kind == "int" ? e.Int : fallback : fallback;

        /// <summary>
        /// Numbers are not turned into text; an int or float entry gives the fallback.
        /// </summary>
        public string GetString(string key, string fallback = "") =>
            Values.TryGetValue(key, out var e) && e.Kind == "string" ? e.String : fallback;

        /// <summary>
        /// Replaces the entry whatever its kind was, so setting an int over a float changes what
        /// GetString and the getters see as its type.
        /// </summary>
        public void SetInt(string key, int v) { Values[key] = new Entry(v); dirty = true; }
        public void SetFloat(string key, float v)
        {
            // JSON has no infinity: such a value could never be saved
            if (!float.IsFinite(v)) { Debug.LogWarning("preference '" + key + "' is not set: " + v + " is not a finite number"); return; }
            Values[key] = new Entry(v);
            dirty = true;
        }
        public void SetString(string key, string v)
        {
            // TryReadEntry drops text that is not valid, so it is refused here, before it could be
            // saved and lost at the next load.
            if (!JsonText.IsValidText(v)) { Debug.LogWarning("preference '" + key + "' is not set: the text is not valid"); return; }
            Values[key] = new Entry(v ?? "");
            dirty = true;
        }
        /// <summary>
        /// Deleting a key that is not there changes nothing and so does not cause a write.
        /// </summary>
        public void DeleteKey(string key) { if (Values.Remove(key)) dirty = true; }
        public void DeleteAll() { Values.Clear(); dirty = true; }

        public void Save()
        {
            if (!dirty && File.Exists(FilePath)) return;
            // dirty is left set, so the changes are still written by a later Save once saving is
            // on.
            if (DataFolder.Current.SavingOff) return;
            AtomicFile.Write(FilePath, new UTF8Encoding(false).GetBytes(ToJson()));
            // Cleared only after the write has returned; if the write throws, the changes still
            // count as unsaved.
            dirty = false;
        }

        public string ToJson()
        {
            using var ms = new MemoryStream();
            // The inner using block matters: disposing the writer flushes it into ms before
            // ToArray reads the bytes. The relaxed encoder keeps letters outside ASCII readable in
            // the file.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                WriteTo(w);
            }
            return Encoding.UTF8.GetString(ms.ToArray());
        }

        /// <summary>
        /// Writes each preference as an object with its kind as the name, such as {"volume":
        /// {"float": 0.5}}. TryReadEntry expects exactly this form, so the two must change
        /// together.
        /// </summary>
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
        /// <summary>
        /// Looked up on each call, so these methods follow World.Current when it changes.
        /// </summary>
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
