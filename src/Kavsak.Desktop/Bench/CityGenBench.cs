/*
 * Compares building the City from its generator settings with loading the same objects from a
 * plain scene file. Run cuts the generator object out of the shipped scene, builds it once and has
 * WriteScene store the resulting tree; it then times both loads and the first walkable-area query
 * in alternating rounds. Meshes and materials are written as names, which lookups registered by
 * Run turn back into the live objects. The mesh table behind them is filled during writing, so the
 * file must be written before it is loaded, in the same process.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text.Json;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.Scenes;
using Kavsak.Game.Core;
using Kavsak.Kits.City;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// Generating and loading the City's streets and buildings from the generator's settings, beside loading a
    /// scene file that holds the same objects (written from a generated city), and the first bake of the
    /// walkable area over it. Each figure is the median of several samples after a warm-up, with the minimum.
    /// </summary>
    public static class CityGenBench
    {
        // the two loads take turns sample by sample, so the figures are gathered here and recorded whole
        [Bench("city-gen")]
        private static void Bench(BenchRun b) => b.Record(Run());

        /// <summary>
        /// Makes twelve rounds, of which nine count. An odd number of samples gives the median a
        /// true middle one.
        /// </summary>
        private const int WarmUp = 3, Samples = 9;

        public static List<BenchRunner.Figure> Run()
        {
            // The process id keeps two runs at the same time out of each other's folder.
            var dir = Path.Combine(Path.GetTempPath(), "kavsak-city-gen-" + Environment.ProcessId);
            Directory.CreateDirectory(dir);
            // The folder is removed whether or not the bench succeeds. An IOException while
            // deleting is swallowed, so a file still in use can't cost the figures.
            try
            {
                var genFile = Path.Combine(dir, "generator.json");
                File.WriteAllText(genFile, GeneratorScene());
                // one generated city, written out as a plain scene file with its meshes and materials as named assets
                GameHost.Headless();
                // Loads into the world of the host just made. That world must stay current until
                // WriteScene has walked the tree.
                SceneLoader.Of(World.Current).LoadNow(genFile);
                var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
                var objFile = Path.Combine(dir, "objects.json");
                int objects = WriteScene(GameObject.Find("City"), objFile, meshes);
                // The lookup reads the table WriteScene filled, so an id such as "city-mesh-0"
                // gives back the very mesh that was generated; an unknown name gives null. Loading
                // the file therefore costs no mesh building.
                AssetLibrary.Register<Mesh>(n => meshes.TryGetValue(n, out var m) ? m : null);
                // Materials are written by their own name: the three from CityLook are matched
                // first, and other names go to the palette.
                AssetLibrary.Register<Material>(n => n == CityLook.Paint.name ? CityLook.Paint : n == CityLook.Glow.name ? CityLook.Glow : n == CityLook.Water.name ? CityLook.Water : Palette.Get(n));
                // Palette.Register is called however the sampling ends, since the lookups above
                // serve just this bench.
                try
                {
                    // the two loads take turns, so a busy moment of the machine falls on both alike
                    var gen = new List<double>(); var file = new List<double>(); var bake = new List<double>();
                    for (int k = 0; k < WarmUp + Samples; k++)
                    {
                        double g = Time(() => SceneLoader.Of(World.Current).LoadNow(genFile));
                        // Must come straight after the generated load: fresh is false, so it
                        // queries that same world, where the first query has to bake the area. A
                        // new host here would leave no city to bake. The query's answer is thrown
                        // away; its time is the figure.
                        double b = Time(() => NavMesh.SamplePosition(Vector3.zero, out _, 1f, NavMesh.AllAreas), fresh: false);
                        double f = Time(() => SceneLoader.Of(World.Current).LoadNow(objFile));
                        // Rounds 0 to 2 are dropped and 3 to 11 kept, the same rounds for the
                        // three lists.
                        if (k < WarmUp) continue;
                        gen.Add(g); bake.Add(b); file.Add(f);
                    }
                    // The ratio divides the two medians, and its minimum divides the two minimums,
                    // so neither is the ratio of one particular round. Medians of 120 and 80 ms
                    // give 1.5.
                    return new List<BenchRunner.Figure>
                    {
                        Fig("city-gen.objects", objects, "count"),
                        Fig("city-gen.generate", gen, "ms"),
                        Fig("city-gen.load-file", file, "ms"),
                        new BenchRunner.Figure { Name = "city-gen.generate.per-load-file", Value = Median(gen) / Math.Max(1e-9, Median(file)), Min = Min(gen) / Math.Max(1e-9, Min(file)), Samples = Samples, Unit = "x" },
                        Fig("city-gen.nav-bake", bake, "ms"),
                    };
                }
                finally { Palette.Register(); }
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }

        private static BenchRunner.Figure Fig(string name, double value, string unit) => new BenchRunner.Figure { Name = name, Value = value, Unit = unit };
        private static BenchRunner.Figure Fig(string name, List<double> samples, string unit) =>
            new BenchRunner.Figure { Name = name, Value = Median(samples), Min = Min(samples), Samples = samples.Count, Unit = unit };

        /// <summary>Milliseconds of one call, in a fresh world unless told otherwise, with the garbage of earlier samples collected first.</summary>
        private static double Time(Action a, bool fresh = true)
        {
            // The new host and the collection both come before the clock starts, so neither is
            // part of the sample.
            if (fresh) GameHost.Headless();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            a();
            return sw.Elapsed.TotalMilliseconds;
        }

        /// <summary>
        /// Sorts a copy, so the caller's list keeps its order. Nine samples give index 4, the fifth
        /// smallest; an even count would give the upper of the middle two, and an empty list
        /// throws.
        /// </summary>
        private static double Median(List<double> xs) { var s = new List<double>(xs); s.Sort(); return s[s.Count / 2]; }
        /// <summary>
        /// An empty list gives double.MaxValue.
        /// </summary>
        private static double Min(List<double> xs) { double m = double.MaxValue; foreach (var x in xs) m = Math.Min(m, x); return m; }

        /// <summary>The shipped City's generator object alone, as a scene.</summary>
        private static string GeneratorScene()
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(ContentPaths.Scene("City")), JsonText.Options);
            // Looks at the scene's top-level objects and takes the first named "City". Its raw
            // text is wrapped in a new scene unchanged, so the generator keeps its shipped
            // settings while the scene's other objects stay out of the timing.
            foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
                if (o.TryGetProperty("name", out var n) && n.GetString() == "City")
                    return "{\"name\": \"CityGen\", \"objects\": [" + o.GetRawText() + "]}";
            throw new InvalidOperationException("the City scene has no generator object");
        }

        // ---- writing a built tree as a scene file ----

        private static int WriteScene(GameObject root, string file, Dictionary<string, Mesh> meshes)
        {
            // Shared by the whole walk, so a mesh used by many objects gets one id and is still
            // shared after loading.
            var ids = new Dictionary<Mesh, string>();
            // Counts the objects below the root; the root itself is not included.
            int count = 0;
            using var ms = new MemoryStream();
            // Closing the writer flushes it into the stream, which has to happen before the bytes
            // are taken.
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("name", "CityObjects");
                w.WriteStartArray("objects");
                w.WriteStartObject();
                // The root is written with just its name and children. Its components are left
                // out, since writing the generator would make this file generate the city again.
                w.WriteString("name", root.name);
                w.WriteStartArray("children");
                foreach (Transform c in root.transform) count += WriteObject(c.gameObject, w, ids, meshes);
                w.WriteEndArray();
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }
            File.WriteAllBytes(file, ms.ToArray());
            return count;
        }

        /// <summary>
        /// Writes one object and, by recursion, those below it, and returns how many it wrote: an
        /// object with two childless children returns 3.
        /// </summary>
        private static int WriteObject(GameObject go, Utf8JsonWriter w, Dictionary<Mesh, string> ids, Dictionary<string, Mesh> meshes)
        {
            int count = 1;
            w.WriteStartObject();
            w.WriteString("name", go.name);
            // Tag, layer, active and static are written when they differ from the defaults tested
            // here, which keeps the file free of needless settings for the loader to parse.
            if (go.tag != "Untagged") w.WriteString("tag", go.tag);
            if (go.layer != 0) w.WriteNumber("layer", go.layer);
            if (!go.activeSelf) w.WriteBoolean("active", false);
            if (go.isStatic) w.WriteBoolean("static", true);
            var t = go.transform;
            // Local values are right here because children are nested inside their parent in the
            // file.
            Vec(w, "position", t.localPosition);
            if (t.localRotation != Quaternion.identity) Vec(w, "rotation", t.localEulerAngles);
            if (t.localScale != Vector3.one) Vec(w, "scale", t.localScale);
            w.WriteStartArray("components");
            foreach (var c in go.AllComponents)
            {
                // The transform is already covered by the position, rotation and scale above.
                if (c is Transform) continue;
                w.WriteStartObject();
                w.WriteString("type", c.GetType().Name);
                // An unattached instance supplies the initial field values to compare with, so a
                // component type written here needs a public parameterless constructor.
                var blank = Activator.CreateInstance(c.GetType());
                foreach (var slot in FieldModel.For(c.GetType()).Slots)
                {
                    if (!slot.Bindable) continue;
                    var v = slot.Get(c);
                    // Leaves out nulls, empty collections and values equal to the initial one: a
                    // number that starts at 1 is skipped while it is 1 and written once it is 2.
                    // Null must stop here, as Value can't write it.
                    if (v == null || Equals(v, slot.Get(blank)) || v is ICollection { Count: 0 }) continue;
                    w.WritePropertyName(slot.Name);
                    // The declared type goes along because Value needs it to find the element type
                    // of a list.
                    Value(w, v, slot.Type, ids, meshes);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (t.childCount > 0)
            {
                w.WriteStartArray("children");
                foreach (Transform c in t) count += WriteObject(c.gameObject, w, ids, meshes);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            return count;
        }

        /// <summary>
        /// Writes one value by its runtime type, and calls itself for list items. The order of the
        /// cases matters: a string is also enumerable, so below the list case "abc" would be taken
        /// apart into characters, which no case accepts.
        /// </summary>
        private static void Value(Utf8JsonWriter w, object v, Type type, Dictionary<Mesh, string> ids, Dictionary<string, Mesh> meshes)
        {
            switch (v)
            {
                case bool b: w.WriteBooleanValue(b); return;
                case int i: w.WriteNumberValue(i); return;
                case float f: w.WriteNumberValue(f); return;
                case string s: w.WriteStringValue(s); return;
                case Enum e: w.WriteStringValue(e.ToString()); return;
                case Vector3 v3: w.WriteStartArray(); w.WriteNumberValue(v3.x); w.WriteNumberValue(v3.y); w.WriteNumberValue(v3.z); w.WriteEndArray(); return;
                case Vector2 v2: w.WriteStartArray(); w.WriteNumberValue(v2.x); w.WriteNumberValue(v2.y); w.WriteEndArray(); return;
                case Color c: w.WriteStartArray(); w.WriteNumberValue(c.r); w.WriteNumberValue(c.g); w.WriteNumberValue(c.b); w.WriteNumberValue(c.a); w.WriteEndArray(); return;
                case Mesh m:
                    // The first meeting with a mesh numbers it by how many came before,
                    // "city-mesh-0", then "city-mesh-1". The id goes into both tables: ids for
                    // later uses in this walk, meshes for the lookup during loading.
                    if (!ids.TryGetValue(m, out var id)) { id = "city-mesh-" + ids.Count; ids[m] = id; meshes[id] = m; }
                    w.WriteStartObject(); w.WriteString("asset", id); w.WriteEndObject(); return;
                case Material mat: w.WriteStartObject(); w.WriteString("asset", mat.name); w.WriteEndObject(); return;
                // Refers to the object by its path from the scene root instead of writing it a
                // second time.
                case GameObject go: w.WriteStartObject(); w.WriteString("ref", "/" + go.GetPath()); w.WriteEndObject(); return;
                case Component comp:
                    w.WriteStartObject();
                    w.WriteString("ref", "/" + comp.gameObject.GetPath());
                    // The path names just the object, so the type name is added to pick the
                    // component; a transform goes by the path alone.
                    if (comp is not Transform) w.WriteString("component", comp.GetType().Name);
                    w.WriteEndObject();
                    return;
                case IEnumerable list:
                    // When no element type is found, items are passed on as object; their runtime
                    // type still picks the case.
                    FieldModel.IsList(type, out var elem);
                    w.WriteStartArray();
                    foreach (var item in list) Value(w, item, elem ?? typeof(object), ids, meshes);
                    w.WriteEndArray();
                    return;
            }
            // An unsupported type stops the bench, so the file can't silently hold less than the
            // generated city.
            throw new InvalidOperationException("cannot write a " + v.GetType().Name);
        }

        /// <summary>
        /// Writes a named array, so the writer must be inside an open object.
        /// </summary>
        private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
        {
            w.WriteStartArray(name);
            w.WriteNumberValue(v.x); w.WriteNumberValue(v.y); w.WriteNumberValue(v.z);
            w.WriteEndArray();
        }
    }
}
