using System;
using System.Collections.Generic;
using System.Text;

namespace Kavsak.TestKit
{
    /// <summary>
    /// Seeded mutations of text files as a careless editor, a crash or a hostile user makes them: a token
    /// swapped for a value of the wrong kind, a key doubled, dropped or misspelt, a cut, a stray byte.
    /// The same seed gives the same files, so a failing case can be replayed by its number.
    /// </summary>
    public sealed class Mutator
    {
        private readonly System.Random random;

        public Mutator(int seed) { random = new System.Random(seed); }

        public int Next(int max) => random.Next(max);

        // values of every kind JSON readers stumble over; \ud800 stays an escape in the text, a lone surrogate once read
        public static readonly string[] NastyJson =
        {
            "\"1\"", "true", "false", "null", "1e400", "-1e400", "3.5e38", "1e39", "99999999999", "-99999999999", "-1", "0", "1.5",
            "\"\"", "\"\\ud800\"", "\"a\\udc00b\"", "[]", "{}", "[null, 1]", "{\"int\": \"1\"}", "{\"float\": 1e400}", "\"x\"",
            "1e6", "86401", "[1, 2, 3]", "{\"ref\": \"/Nowhere\"}", "{\"asset\": \"Nothing\"}", "\"#GGHHII\"", "[[[[[[]]]]]]", "\"Pres\"",
        };

        public static readonly string[] NastyNumbers = { "99999999999", "-1", "6", "9", "99", "-2147483648", "2147483647", "abc", "", "1e3", " 7 ", "0x10", "+5" };

        /// <summary>One to <paramref name="most"/> mutations of a JSON text.</summary>
        public string Json(string text, int most = 3)
        {
            int n = 1 + random.Next(most);
            for (int i = 0; i < n; i++) text = OneJson(text);
            return text;
        }

        private string OneJson(string text)
        {
            var tokens = JsonTokens(text);
            if (tokens.Count == 0) return text;
            var (start, length) = tokens[random.Next(tokens.Count)];
            switch (random.Next(10))
            {
                case 0: case 1: case 2: case 3:
                    return text.Substring(0, start) + NastyJson[random.Next(NastyJson.Length)] + text.Substring(start + length);
                case 4: // a key or value doubled: "a": 1, "a": 1
                {
                    var pair = PairAt(text, start);
                    return pair.length > 0 ? text.Insert(pair.start, text.Substring(pair.start, pair.length) + ", ") : text;
                }
                case 5: // a key dropped
                {
                    var pair = PairAt(text, start);
                    if (pair.length == 0) return text;
                    int end = pair.start + pair.length;
                    if (end < text.Length && text[end] == ',') end++;
                    return text.Remove(pair.start, end - pair.start);
                }
                case 6: // a misspelt key or string
                    return text[start] == '"' && length > 3 ? text.Remove(start + 1 + random.Next(length - 2), 1) : text;
                case 7: // cut short, as a killed write leaves it
                    return text.Substring(0, random.Next(text.Length));
                case 8: // a stray character
                    return text.Insert(random.Next(text.Length), "{}[],:\"\\x"[random.Next(9)].ToString());
                default: // an unknown key next to the known ones
                {
                    int brace = text.IndexOf('{', random.Next(text.Length));
                    return brace < 0 ? text : text.Insert(brace + 1, "\"pres\": 1, ");
                }
            }
        }

        /// <summary>Bytes of a file changed at the byte level: flipped, cut, or cut to a length that is not a whole cipher block.</summary>
        public byte[] Bytes(byte[] data)
        {
            var b = (byte[])data.Clone();
            switch (random.Next(4))
            {
                case 0: b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8)); return b;
                case 1: Array.Resize(ref b, random.Next(b.Length)); return b;
                case 2: Array.Resize(ref b, b.Length + 1 + random.Next(7)); return b;
                default: return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace('<', '>'));
            }
        }

        /// <summary>One or two mutations of the profile's XML: a number swapped, an element doubled or dropped, junk after it, a cut.</summary>
        public string Xml(string xml)
        {
            int n = 1 + random.Next(2);
            for (int i = 0; i < n; i++)
            {
                switch (random.Next(6))
                {
                    case 0: case 1:
                    {
                        var numbers = new List<(int, int)>();
                        for (int k = 0; k < xml.Length; k++)
                            if (xml[k] == '>' && k + 1 < xml.Length && (char.IsDigit(xml[k + 1]) || xml[k + 1] == '-'))
                            {
                                int e = xml.IndexOf('<', k + 1);
                                if (e > k) numbers.Add((k + 1, e - k - 1));
                            }
                        if (numbers.Count == 0) break;
                        var (s, l) = numbers[random.Next(numbers.Count)];
                        xml = xml.Substring(0, s) + NastyNumbers[random.Next(NastyNumbers.Length)] + xml.Substring(s + l);
                        break;
                    }
                    case 2: xml = xml.Replace("</acquiredHats>", "</acquiredHats><acquiredHats><int>" + NastyNumbers[random.Next(NastyNumbers.Length)] + "</int></acquiredHats>"); break;
                    case 3: xml = xml.Replace("<gold>", "<gold>1</gold><gold>"); break;
                    case 4: xml = random.Next(2) == 0 ? xml + "<PlayerAttributes/>" : xml + "trailing"; break;
                    default: xml = xml.Substring(0, random.Next(xml.Length)); break;
                }
            }
            return xml;
        }

        // strings, numbers, literals and brackets, by position
        private static List<(int start, int length)> JsonTokens(string text)
        {
            var list = new List<(int, int)>();
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '"')
                {
                    int j = i + 1;
                    while (j < text.Length && text[j] != '"') j += text[j] == '\\' ? 2 : 1;
                    list.Add((i, Math.Min(j + 1, text.Length) - i));
                    i = j;
                }
                else if (char.IsDigit(c) || c == '-' || char.IsLetter(c))
                {
                    int j = i;
                    while (j < text.Length && (char.IsLetterOrDigit(text[j]) || text[j] == '.' || text[j] == '-' || text[j] == '+')) j++;
                    list.Add((i, j - i));
                    i = j - 1;
                }
                else if (c == '[' || c == '{') list.Add((i, 1));
            }
            return list;
        }

        // the "key": value pair that starts at a string token, up to the next comma or closing bracket at its depth
        private static (int start, int length) PairAt(string text, int start)
        {
            if (text[start] != '"') return (start, 0);
            int depth = 0;
            bool inString = false;
            for (int i = start; i < text.Length; i++)
            {
                char c = text[i];
                if (inString) { if (c == '\\') i++; else if (c == '"') inString = false; continue; }
                if (c == '"') inString = true;
                else if (c == '{' || c == '[') depth++;
                else if (c == '}' || c == ']') { if (depth == 0) return (start, i - start); depth--; }
                else if (c == ',' && depth == 0) return (start, i - start);
            }
            return (start, 0);
        }
    }
}
