/*
 * Turns the state of a World into indented JSON text. Write puts out the clock, the active scene,
 * preferences and log, then one entry per object; ToJson runs it into memory and WriteFile hands
 * the finished bytes to AtomicFile. For each component WriteFields goes through the slots
 * FieldModel lists for its type, and WriteValue picks the JSON form of each value, going back to
 * WriteFields for nested records. Engine objects met as values are written as a path or null and
 * not entered, so references between objects do not make the output run in circles.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Hosting
{
    /// <summary>The state of a running game as one JSON object: clocks, scene, preferences, log and every object.</summary>
    public static class StateDump
    {
        /// <summary>Writes the dump whole or not at all, so a check never reads half a run.</summary>
        public static void WriteFile(World world, string file) => AtomicFile.Write(file, new UTF8Encoding(false).GetBytes(ToJson(world)));

        public static string ToJson(World world)
        {
            using var ms = new MemoryStream();
            // The inner using ends before the stream is read, because disposing the writer flushes
            // its buffer; otherwise the end of the text would be missing. The relaxed encoder
            // leaves letters such as ü readable instead of escaping them.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                Write(world, w);
            return Encoding.UTF8.GetString(ms.ToArray());
        }

        /// <summary>
        /// Writes one complete object. The caller owns the writer and has to flush or dispose it.
        /// </summary>
        public static void Write(World world, Utf8JsonWriter w)
        {
            var c = world.Clock;
            w.WriteStartObject();
            w.WriteNumber("time", c.time);
            w.WriteNumber("realTime", c.realtimeSinceStartup);
            w.WriteNumber("timeScale", c.timeScale);
            w.WriteNumber("frame", c.frameCount);
            w.WriteString("scene", world.Scenes.Active.name);
            w.WritePropertyName("prefs");
            // The property name is already out, so WriteTo has to write exactly one JSON value
            // here.
            world.Prefs.WriteTo(w);
            w.WriteStartArray("log");
            foreach (var line in world.Log.Lines) w.WriteStringValue(line.ToString());
            w.WriteEndArray();
            w.WriteStartArray("objects");
            foreach (var go in world.Scenes.AllObjects()) WriteObject(go, w);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        private static void WriteObject(GameObject go, Utf8JsonWriter w)
        {
            w.WriteStartObject();
            w.WriteString("path", go.GetPath());
            w.WriteBoolean("active", go.activeInHierarchy);
            w.WriteBoolean("activeSelf", go.activeSelf);
            w.WriteString("tag", go.tag);
            // A layer without a name is written as its number in text, "9" for layer 9, so the
            // field is a string either way.
            w.WriteString("layer", LayerMask.LayerToName(go.layer) is { Length: > 0 } n ? n : go.layer.ToString(System.Globalization.CultureInfo.InvariantCulture));
            WriteVector(w, "position", go.transform.position);
            WriteVector(w, "rotation", go.transform.eulerAngles);
            w.WriteStartObject("components");
            var seen = new Dictionary<string, int>();
            foreach (var comp in go.AllComponents)
            {
                // Skipped before counting, so a destroyed component does not use up a number.
                if (comp.destroyed) continue;
                var name = comp.GetType().Name;
                seen.TryGetValue(name, out var count);
                // Keys in a JSON object should differ, so repeats of a type name are numbered:
                // count is 0 on the first miss and becomes 1, giving "Light", and the next one
                // gives "Light (2)".
                seen[name] = ++count;
                w.WritePropertyName(count == 1 ? name : name + " (" + count + ")");
                WriteFields(comp, w, 0);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }

        private static void WriteFields(object target, Utf8JsonWriter w, int depth)
        {
            w.WriteStartObject();
            // A plain Transform gets its three local vectors ahead of its slots; a RectTransform
            // gets its slots alone.
            if (target is Transform t && target is not RectTransform)
            {
                WriteVector(w, "localPosition", t.localPosition);
                WriteVector(w, "localEulerAngles", t.localEulerAngles);
                WriteVector(w, "localScale", t.localScale);
            }
            foreach (var slot in FieldModel.For(target.GetType()).Slots)
            {
                object value;
                // Read before the property name is written. If the read throws, the exception's
                // type stands in as the value, such as "<NullReferenceException>", and the other
                // slots are still written.
                try { value = slot.Get(target); }
                catch (Exception e) { value = "<" + (e.InnerException ?? e).GetType().Name + ">"; }
                w.WritePropertyName(slot.Name);
                WriteValue(value, w, depth + 1);
            }
            w.WriteEndObject();
        }

        /// <summary>
        /// The order of the cases matters. A string is also an IEnumerable and would come out as
        /// single letters, a dictionary would come out as a list of entries, and GameObject and
        /// Component must be tried before the general EngineObject case.
        /// </summary>
        private static void WriteValue(object value, Utf8JsonWriter w, int depth)
        {
            switch (value)
            {
                case null: w.WriteNullValue(); return;
                case string s: w.WriteStringValue(s); return;
                case bool b: w.WriteBooleanValue(b); return;
                case int i: w.WriteNumberValue(i); return;
                case long l: w.WriteNumberValue(l); return;
                // JSON has no NaN or infinity and the writer throws on them, so they are written
                // as strings.
                case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); return;
                case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture)); return;
                case Enum e: w.WriteStringValue(e.ToString()); return;
                case Vector3 v: WriteArray(w, v.x, v.y, v.z); return;
                case Vector2 v2: WriteArray(w, v2.x, v2.y); return;
                // Written as three Euler angles, not as the four stored numbers.
                case Quaternion q: var eu = q.eulerAngles; WriteArray(w, eu.x, eu.y, eu.z); return;
                case Color c: WriteArray(w, c.r, c.g, c.b, c.a); return;
                case LayerMask m: w.WriteNumberValue(m.value); return;
                case Rect r: WriteArray(w, r.x, r.y, r.width, r.height); return;
                case GameObject go: if (go) w.WriteStringValue(go.GetPath()); else w.WriteNullValue(); return;
                case Component comp: if (comp && comp.gameObject != null) w.WriteStringValue(comp.gameObject.GetPath()); else w.WriteNullValue(); return;
                case EngineObject: w.WriteNullValue(); return; // a destroyed object
                case INamedAsset asset: w.WriteStringValue(asset.name); return;
                case SceneEventBase ev:
                    w.WriteStartArray();
                    foreach (var call in ev.calls)
                    {
                        w.WriteStartObject();
                        if (call.target) w.WriteString("target", call.target.GetPath()); else w.WriteNull("target");
                        // Left out when null, while a missing target is written as an explicit
                        // null.
                        if (call.component != null) w.WriteString("component", call.component);
                        w.WriteString("method", call.method);
                        w.WritePropertyName("arg");
                        WriteValue(call.arg, w, depth + 1);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    return;
                case IDictionary dict:
                    w.WriteStartObject();
                    foreach (DictionaryEntry entry in dict)
                    {
                        // Property names must be text, so a key of 1 becomes "1", the same under
                        // any system language.
                        w.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture));
                        WriteValue(entry.Value, w, depth + 1);
                    }
                    w.WriteEndObject();
                    return;
                case IEnumerable list:
                    w.WriteStartArray();
                    // From depth 8 on the items are dropped but the brackets stay, so a deeply
                    // nested [] may stand for a list that has items.
                    if (depth < 8) foreach (var item in list) WriteValue(item, w, depth + 1);
                    w.WriteEndArray();
                    return;
            }
            var t = value.GetType();
            // Records and other value types are opened field by field, each field one level
            // deeper. At depth 8, and for classes that are not records, the ToString text is
            // written instead.
            if (depth < 8 && (FieldModel.IsRecord(t) || t.IsValueType)) { WriteFields(value, w, depth); return; }
            w.WriteStringValue(value.ToString());
        }

        private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
        {
            w.WritePropertyName(name);
            WriteArray(w, v.x, v.y, v.z);
        }

        private static void WriteArray(Utf8JsonWriter w, params float[] xs)
        {
            w.WriteStartArray();
            // A value that is not finite becomes 0, so the array keeps its length and holds only
            // numbers. A lone float is treated differently in WriteValue, where it turns into a
            // string.
            foreach (var x in xs) w.WriteNumberValue(float.IsFinite(x) ? x : 0f);
            w.WriteEndArray();
        }
    }
}
