using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Kavsak.Engine.Core
{
    /// <summary>
    /// Careful reads of JSON that people and programs edit by hand: names and strings that are not valid text
    /// (lone surrogates), and keys given twice in one object, which a reader would otherwise silently collapse.
    /// </summary>
    public static class JsonText
    {
        /// <summary>How every JSON file of the game is read: comments and trailing commas allowed.</summary>
        public static readonly JsonDocumentOptions Options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        /// <summary>The property's name; false with its raw, escaped form when it is not valid text.</summary>
        public static bool TryName(JsonProperty p, out string name)
        {
            try { name = p.Name; return true; }
            catch (InvalidOperationException) { name = RawName(p); return false; }
        }

        public static bool TryString(JsonElement e, out string value)
        {
            value = null;
            if (e.ValueKind != JsonValueKind.String) return false;
            try { value = e.GetString(); return true; }
            catch (InvalidOperationException) { return false; }
        }

        /// <summary>The name as written in the file, escapes and all (for messages about names that cannot be read).</summary>
        public static string RawName(JsonProperty p)
        {
            var raw = p.ToString();
            if (raw.Length < 2 || raw[0] != '"') return "?";
            for (int i = 1; i < raw.Length; i++)
            {
                if (raw[i] == '\\') { i++; continue; }
                if (raw[i] == '"') return raw.Substring(1, i - 1);
            }
            return "?";
        }

        /// <summary>A name that can be printed: the name, or its escaped form.</summary>
        public static string PrintableName(JsonProperty p)
        {
            TryName(p, out var name);
            return name;
        }

        /// <summary>True when a string holds no lone surrogate, so it can be written as JSON and UTF-8.</summary>
        public static bool IsValidText(string s)
        {
            if (s == null) return true;
            for (int i = 0; i < s.Length; i++)
            {
                if (char.IsHighSurrogate(s[i]))
                {
                    if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                    i++;
                }
                else if (char.IsLowSurrogate(s[i])) return false;
            }
            return true;
        }

        /// <summary>True when every name and string under <paramref name="e"/> is valid text, so lookups by name cannot throw.</summary>
        public static bool IsValidTextThroughout(JsonElement e)
        {
            bool valid = true;
            Walk(e, "", (path, key, message) => { if (message != null) valid = false; }, 0);
            return valid;
        }

        /// <summary>Calls <paramref name="report"/> with the path of the object and the key, for every key given twice in one object.</summary>
        public static void FindDuplicateKeys(JsonElement root, Action<string, string> report) =>
            Walk(root, "", (path, key, message) => { if (message == null) report(path, key); }, 0);

        /// <summary>
        /// Every key given twice in one object (message null) and every name or string that is not valid text
        /// (message given), with the path of the object that holds it.
        /// </summary>
        public static void FindProblems(JsonElement root, Action<string, string, string> report) => Walk(root, "", report, 0);

        private static void Walk(JsonElement e, string path, Action<string, string, string> report, int depth)
        {
            if (depth > 256) return; // the parser's own depth limit is lower; this only keeps the walk finite
            if (e.ValueKind == JsonValueKind.Object)
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    bool valid = TryName(p, out var name);
                    if (!valid) report(path, name, "the name is not valid text");
                    else if (!seen.Add(name)) report(path, name, null);
                    Walk(p.Value, path.Length == 0 ? name : path + "." + name, report, depth + 1);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var item in e.EnumerateArray()) Walk(item, path + "[" + i++ + "]", report, depth + 1);
            }
            else if (e.ValueKind == JsonValueKind.String && !TryString(e, out _))
                report(path, null, "the text " + e.GetRawText() + " is not valid (a lone surrogate)");
        }
    }
}
