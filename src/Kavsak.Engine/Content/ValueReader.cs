/*
 * Turns JSON elements from content into typed .NET values, chosen by the target type the caller
 * asks for. TryScalar walks a chain of type checks; the first match settles the outcome, either a
 * boxed value or a problem text for the content's writer. Vectors, rotations and colours written
 * as arrays are read number by number through TryFinite, so non-numbers and infinities are refused
 * in one place. Plain works the other way round and lets the JSON kind choose the .NET type. No
 * state is kept between calls.
 */
using System;
using System.Globalization;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Content
{
    /// <summary>Plain values in content: numbers, strings, booleans, enums by name, vectors and colours.</summary>
    public static class ValueReader
    {
        /// <summary>
        /// Takes two or three numbers. A missing z stays 0 because the array starts zeroed, so [4,
        /// 5] becomes (4, 5, 0). On failure result is left at its default, even when the first
        /// numbers were good.
        /// </summary>
        public static bool TryVector3(JsonElement v, out Vector3 result)
        {
            result = default;
            if (v.ValueKind != JsonValueKind.Array) return false;
            int n = v.GetArrayLength();
            if (n < 2 || n > 3) return false;
            var f = new float[3];
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (!TryFinite(e, out f[i++])) return false;
            }
            result = new Vector3(f[0], f[1], f[2]);
            return true;
        }

        /// <summary>
        /// The bounds on the length are inclusive. On failure f may be null or partly filled, so
        /// callers must read it only after a true result.
        /// </summary>
        private static bool TryFloats(JsonElement v, int min, int max, out float[] f)
        {
            f = null;
            if (v.ValueKind != JsonValueKind.Array) return false;
            int n = v.GetArrayLength();
            if (n < min || n > max) return false;
            f = new float[n];
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (!TryFinite(e, out f[i++])) return false;
            }
            return true;
        }

        // 1e400 parses as infinity; no position, size or speed of the game means that
        private static bool TryFinite(JsonElement e, out float f)
        {
            f = 0f;
            // The finite test is made on the float, not the double: 1e39 is a finite double but
            // turns into infinity as a float, so it is refused. The kind is tested first because
            // TryGetDouble throws on an element that is not a number.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d)) return false;
            f = (float)d;
            return true;
        }

        /// <summary>True with a value, or false with a reason (or with no reason when the type is not a plain one).</summary>
        public static bool TryScalar(JsonElement v, Type type, out object value, out string problem)
        {
            value = null;
            problem = null;
            if (type == typeof(string))
            {
                if (v.ValueKind == JsonValueKind.String) { value = v.GetString(); return true; }
                problem = "must be a string"; return false;
            }
            if (type == typeof(bool))
            {
                if (v.ValueKind == JsonValueKind.True || v.ValueKind == JsonValueKind.False) { value = v.GetBoolean(); return true; }
                problem = "must be true or false"; return false;
            }
            if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
            {
                // The tuples widen to long, so one comparison serves all four types. For a byte,
                // 300 reads well as a long but exceeds 255 and is refused.
                var (min, max) = type == typeof(int) ? (int.MinValue, int.MaxValue) : type == typeof(short) ? (short.MinValue, short.MaxValue)
                    : type == typeof(byte) ? (byte.MinValue, byte.MaxValue) : (long.MinValue, long.MaxValue);
                // ChangeType boxes the value as the exact target type; a boxed long could not be
                // unboxed as an int. A fraction such as 1.5 already fails in TryGetInt64.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) && l >= min && l <= max) { value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture); return true; }
                problem = "must be a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture); return false;
            }
            if (type == typeof(float))
            {
                if (TryFinite(v, out var f)) { value = f; return true; }
                problem = "must be a finite number"; return false;
            }
            if (type == typeof(double))
            {
                // Tested as a double, so 1e39 passes here although the float case refuses it.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) { value = d; return true; }
                problem = "must be a finite number"; return false;
            }
            if (type.IsEnum)
            {
                if (v.ValueKind == JsonValueKind.String)
                {
                    var s = v.GetString();
                    var parts = s.Split('|', ',');
                    long bits = 0;
                    foreach (var raw in parts)
                    {
                        var p = raw.Trim();
                        // IsDefined wants the exact case and refuses numeric text such as "3",
                        // which Enum.Parse alone would accept. A stray separator, as in "A|",
                        // leaves an empty part that is refused here too.
                        if (!Enum.IsDefined(type, p)) { problem = "unknown " + type.Name + " member '" + p + "'"; return false; }
                        // Members are joined by OR, so values 1 and 4 give 5.
                        bits |= Convert.ToInt64(Enum.Parse(type, p), CultureInfo.InvariantCulture);
                    }
                    // Counted after the loop, so a misspelt name is reported before a surplus one.
                    if (parts.Length > 1 && !type.IsDefined(typeof(FlagsAttribute), false)) { problem = type.Name + " takes one member"; return false; }
                    value = Enum.ToObject(type, bits);
                    return true;
                }
                problem = "must be a member name of " + type.Name; return false;
            }
            if (type == typeof(Vector3))
            {
                if (TryVector3(v, out var r)) { value = r; return true; }
                problem = "must be [x, y, z] of finite numbers"; return false;
            }
            if (type == typeof(Vector2))
            {
                // Exactly two numbers, unlike Vector3, which lets its last one be left out.
                if (TryFloats(v, 2, 2, out var f)) { value = new Vector2(f[0], f[1]); return true; }
                problem = "must be [x, y]"; return false;
            }
            if (type == typeof(Quaternion))
            {
                // Three numbers are Euler angles and four are raw components, normalised so that
                // content need not give an exact unit quaternion. The two lengths cannot both
                // match, so the order of the tries does not affect the result.
                if (TryFloats(v, 3, 3, out var f)) { value = Quaternion.Euler(f[0], f[1], f[2]); return true; }
                if (TryFloats(v, 4, 4, out f)) { value = new Quaternion(f[0], f[1], f[2], f[3]).normalized; return true; }
                problem = "must be Euler degrees [x, y, z]"; return false;
            }
            if (type == typeof(Color))
            {
                // A string that does not parse falls through to TryFloats, which refuses anything
                // but an array, so both forms end in the same problem text.
                if (v.ValueKind == JsonValueKind.String && Color.TryParseHtml(v.GetString(), out var c)) { value = c; return true; }
                // Three numbers give an opaque colour: alpha becomes 1.
                if (TryFloats(v, 3, 4, out var f)) { value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f); return true; }
                problem = "must be \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]"; return false;
            }
            if (type == typeof(LayerMask))
            {
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var bits)) { value = (LayerMask)bits; return true; }
                if (v.ValueKind == JsonValueKind.Array)
                {
                    int mask = 0;
                    foreach (var e in v.EnumerateArray())
                    {
                        // An entry that is not a string gets -1 and so shares the error path of an
                        // unknown name; the raw text shows it as it stands in the JSON.
                        int l = e.ValueKind == JsonValueKind.String ? LayerMask.NameToLayer(e.GetString()) : -1;
                        if (l < 0) { problem = "unknown layer " + e.GetRawText(); return false; }
                        // Layers 0 and 3 give 1 | 8 = 9. A repeated name changes nothing, and an
                        // empty list gives a mask of 0.
                        mask |= 1 << l;
                    }
                    value = (LayerMask)mask;
                    return true;
                }
                problem = "must be a list of layer names or a bit mask"; return false;
            }
            return false;
        }

        /// <summary>A JSON value as a plain .NET value (for scene-event arguments).</summary>
        public static object Plain(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => v.TryGetInt32(out var i) ? i : v.GetDouble(),
            _ => null,
        };
    }
}
