using System.Collections.Generic;
using System.Text;
using System.Text.Json;

namespace Kavsak.Engine.Content
{
    /// <summary>
    /// Writes scene and prefab documents in one layout, so content reads like content and a diff shows what changed:
    /// two spaces a level; an object or array on one line wherever it fits in <see cref="Width"/> columns (vectors
    /// and colours always do), otherwise one member a line, and lists of plain values filled line by line. Numbers
    /// and strings keep their spelling and members their order; comments stay where they were, before a member,
    /// after it on its line, or before a closing bracket. Formatting a formatted document changes nothing.
    /// </summary>
    public static class ContentFormatter
    {
        public const int Width = 120;
        private const string Indent = "  ";

        private sealed class Node
        {
            public bool isObject, isArray;
            public string scalar;
            public readonly List<Entry> items = new List<Entry>();
            public List<string> closing = new List<string>();
            /// <summary>A comment anywhere inside keeps the node on several lines.</summary>
            public bool hasComments;
        }

        private sealed class Entry
        {
            public string key;
            public Node value;
            public List<string> leading;
            public string trailing;
        }

        /// <summary>The document in the layout; throws a JsonException for text that is not JSON with comments.</summary>
        public static string Format(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true });
            var parser = new Parser(bytes);
            var before = new List<string>();
            Node root = null;
            var after = new List<string>();
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.Comment) { (root == null ? before : after).Add(Parser.Comment(ref reader, bytes)); continue; }
                if (root != null) throw new JsonException("more than one value in the document");
                root = parser.Value(ref reader);
            }
            if (root == null) throw new JsonException("the document holds no value");

            var sb = new StringBuilder();
            foreach (var c in before) sb.Append(c).Append('\n');
            // the document's own object or list always opens up, one member a line
            WriteBroken(sb, root, 0);
            sb.Append('\n');
            foreach (var c in after) sb.Append(c).Append('\n');
            return sb.ToString();
        }

        /// <summary>True when the text is in the layout already (line ends included).</summary>
        public static bool IsFormatted(string text) => Format(text) == text;

        // ---- reading ----

        private sealed class Parser
        {
            private readonly byte[] bytes;
            private int lastEnd;

            public Parser(byte[] bytes) { this.bytes = bytes; }

            public static string Comment(ref Utf8JsonReader r, byte[] bytes)
            {
                var body = Encoding.UTF8.GetString(r.ValueSpan);
                bool line = bytes[(int)r.TokenStartIndex + 1] == (byte)'/';
                return line ? "//" + body.TrimEnd('\r') : "/*" + body + "*/";
            }

            private bool SameLine(long start)
            {
                for (long i = lastEnd; i < start; i++) if (bytes[i] == (byte)'\n') return false;
                return true;
            }

            private static string Quoted(ref Utf8JsonReader r) => "\"" + Encoding.UTF8.GetString(r.ValueSpan) + "\"";

            /// <summary>Reads the value whose first token the reader is on.</summary>
            public Node Value(ref Utf8JsonReader r)
            {
                switch (r.TokenType)
                {
                    case JsonTokenType.StartObject: return Container(ref r, isObject: true);
                    case JsonTokenType.StartArray: return Container(ref r, isObject: false);
                    case JsonTokenType.String:
                        lastEnd = (int)r.BytesConsumed;
                        return new Node { scalar = Quoted(ref r) };
                    default:
                        lastEnd = (int)r.BytesConsumed;
                        return new Node { scalar = Encoding.UTF8.GetString(r.ValueSpan) };
                }
            }

            private Node Container(ref Utf8JsonReader r, bool isObject)
            {
                var node = new Node { isObject = isObject, isArray = !isObject };
                lastEnd = (int)r.BytesConsumed;
                var pending = new List<string>();
                Entry last = null;
                string key = null;
                while (r.Read())
                {
                    switch (r.TokenType)
                    {
                        case JsonTokenType.Comment:
                            node.hasComments = true;
                            var c = Comment(ref r, bytes);
                            // a comment on the line of the member before it belongs to that member
                            if (key == null && last != null && last.trailing == null && SameLine(r.TokenStartIndex)) last.trailing = c;
                            else pending.Add(c);
                            continue;
                        case JsonTokenType.EndObject:
                        case JsonTokenType.EndArray:
                            node.closing = pending;
                            lastEnd = (int)r.BytesConsumed;
                            return node;
                        case JsonTokenType.PropertyName:
                            key = Quoted(ref r);
                            lastEnd = (int)r.BytesConsumed;
                            continue;
                    }
                    var value = Value(ref r);
                    if (value.hasComments) node.hasComments = true;
                    last = new Entry { key = key, value = value, leading = pending };
                    node.items.Add(last);
                    pending = new List<string>();
                    key = null;
                }
                throw new JsonException("the document ends inside an object or array");
            }
        }

        // ---- writing ----

        private static bool Plain(Node n) => n.scalar != null;

        /// <summary>The node on one line, or null when it must open up (a comment inside).</summary>
        private static string Flat(Node n)
        {
            if (Plain(n)) return n.scalar;
            if (n.hasComments) return null;
            if (n.items.Count == 0) return n.isObject ? "{}" : "[]";
            var parts = new List<string>(n.items.Count);
            bool allPlain = true;
            foreach (var e in n.items)
            {
                var v = Flat(e.value);
                if (v == null) return null;
                if (!Plain(e.value)) allPlain = false;
                parts.Add(e.key != null ? e.key + ": " + v : v);
            }
            var inner = string.Join(", ", parts);
            if (n.isObject) return "{ " + inner + " }";
            return allPlain ? "[" + inner + "]" : "[ " + inner + " ]";
        }

        /// <summary>Writes the node from the current column, on one line if it fits before the comma that may follow.</summary>
        private static void Write(StringBuilder sb, Node n, int depth, int column, bool comma)
        {
            var flat = Flat(n);
            if (flat != null && column + flat.Length + (comma ? 1 : 0) <= Width) { sb.Append(flat); return; }
            WriteBroken(sb, n, depth);
        }

        private static void WriteBroken(StringBuilder sb, Node n, int depth)
        {
            if (Plain(n)) { sb.Append(n.scalar); return; }
            sb.Append(n.isObject ? '{' : '[');
            string inner = Repeat(depth + 1);
            if (n.isArray && !n.hasComments && n.items.Count > 0 && n.items.TrueForAll(e => Plain(e.value)))
                FillLines(sb, n, inner);
            else
                for (int i = 0; i < n.items.Count; i++)
                {
                    var e = n.items[i];
                    bool comma = i < n.items.Count - 1;
                    foreach (var c in e.leading) sb.Append('\n').Append(inner).Append(c);
                    sb.Append('\n').Append(inner);
                    int column = inner.Length;
                    if (e.key != null) { sb.Append(e.key).Append(": "); column += e.key.Length + 2; }
                    Write(sb, e.value, depth + 1, column, comma);
                    if (comma) sb.Append(',');
                    if (e.trailing != null) sb.Append(' ').Append(e.trailing);
                }
            foreach (var c in n.closing) sb.Append('\n').Append(inner).Append(c);
            sb.Append('\n').Append(Repeat(depth)).Append(n.isObject ? '}' : ']');
        }

        /// <summary>A long list of plain values: as many a line as fit.</summary>
        private static void FillLines(StringBuilder sb, Node n, string inner)
        {
            int column = int.MaxValue;
            for (int i = 0; i < n.items.Count; i++)
            {
                var v = n.items[i].value.scalar;
                bool comma = i < n.items.Count - 1;
                int need = v.Length + (comma ? 1 : 0);
                if (column == int.MaxValue || column + 1 + need > Width)
                {
                    sb.Append('\n').Append(inner);
                    column = inner.Length;
                }
                else { sb.Append(' '); column++; }
                sb.Append(v);
                if (comma) sb.Append(',');
                column += need;
            }
        }

        private static string Repeat(int depth)
        {
            var sb = new StringBuilder(depth * Indent.Length);
            for (int i = 0; i < depth; i++) sb.Append(Indent);
            return sb.ToString();
        }
    }
}
