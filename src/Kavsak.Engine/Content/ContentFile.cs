using System;
using System.IO;
using System.Text;
using System.Text.Json;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Content
{
    /// <summary>
    /// Reads one content document the careful way: bytes that are not UTF-8, names and strings that are not
    /// valid text and keys given twice are problems with the file and the place, not silent replacements.
    /// </summary>
    public static class ContentFile
    {
        private static readonly UTF8Encoding Strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        /// <summary>The document, or null with the reason in <paramref name="problems"/> under <paramref name="label"/>.</summary>
        public static JsonDocument Read(string file, string label, ContentProblems problems)
        {
            string text;
            try
            {
                if (Directory.Exists(file)) { problems.Add(label, null, null, "is a folder, not a file"); return null; }
                text = Strict.GetString(File.ReadAllBytes(file));
            }
            catch (DecoderFallbackException e)
            {
                problems.Add(label, null, null, "is not valid UTF-8 text (byte " + e.Index + ")");
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                problems.Add(label, null, null, "cannot read: " + e.Message);
                return null;
            }
            return Parse(text, label, problems);
        }

        public static JsonDocument Parse(string text, string label, ContentProblems problems)
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text, JsonText.Options); }
            catch (JsonException e)
            {
                problems.Add(label, null, null, "not valid JSON: " + e.Message);
                return null;
            }
            bool badText = false;
            JsonText.FindProblems(doc.RootElement, (path, key, message) =>
            {
                if (message == null) { problems.Add(label, path, key, "the key is given twice (only the last would count)"); return; }
                badText = true;
                problems.Add(label, path, key, message);
            });
            if (!badText) return doc;
            doc.Dispose(); // nothing below can read such text, so the document goes no further
            return null;
        }
    }
}
