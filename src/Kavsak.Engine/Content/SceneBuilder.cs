/*
 * Turns a JSON scene or prefab document into a tree of GameObjects, in two phases: objects first,
 * then the references between them. For a scene, ForScene queues the top nodes, repeated Step
 * calls build them and queue their children, and Finish must come last; BuildPrefab does the same
 * in one recursive run. Field values pass through BindFields and ReadValue, which either set the
 * field at once or leave a Fixup for Finish. A Unit travels with each node, so that messages name
 * the right file and absolute paths start in the document that wrote them.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Content
{
    /// <summary>
    /// Builds objects from a scene or prefab document. Objects are made inert (outside every running scene),
    /// references are resolved once the whole tree exists, and problems are collected, not thrown one by one.
    /// Building can be spread over frames with <see cref="Step"/>.
    /// </summary>
    public sealed class SceneBuilder
    {
        /// <summary>
        /// One document being built, used to name the file in messages and to anchor paths that
        /// start with "/". Roots is set just for the scene's unit, and its being null is how the
        /// code tells a prefab unit, where Root serves instead. RootName keeps the name the root
        /// has in its own document, because an instance may rename the object.
        /// </summary>
        private sealed class Unit
        {
            public string File;
            public string RootName;
            public GameObject Root;
            public List<GameObject> Roots;
        }

        /// <summary>
        /// A scene node waiting for Step. Its parent object already exists, since a node is queued
        /// either by ForScene with no parent or by the BuildOne call that made the parent.
        /// </summary>
        private struct Pending
        {
            public JsonElement Node;
            public Transform Parent;
            public Unit Unit;
        }

        /// <summary>
        /// A reference read from the document but not yet looked up, as the object it names may
        /// come later in the tree. Path is searched from Holder or from the Unit's root, and Assign
        /// writes what was found into the field, list slot or call that asked for it.
        /// </summary>
        private sealed class Fixup
        {
            public Unit Unit;
            public GameObject Holder;
            public string Path;
            public Type Type;
            public string Component;
            public Action<object> Assign;
            public string Field;
        }

        /// <summary>
        /// An event whose calls can be checked only after the fixups have filled in their targets.
        /// </summary>
        private sealed class EventCheck
        {
            public Unit Unit;
            public GameObject Holder;
            public SceneEventBase Event;
            public string Field;
        }

        public readonly ContentProblems Problems;
        private readonly Scene holder;
        private readonly Unit sceneUnit;
        private readonly Queue<Pending> queue = new Queue<Pending>();
        private readonly List<Fixup> fixups = new List<Fixup>();
        private readonly List<EventCheck> events = new List<EventCheck>();
        private readonly PrefabLibrary prefabs;
        /// <summary>
        /// Prefabs being expanded in place by this builder, from the outermost in. It guards
        /// "prefab" nodes, while PrefabLibrary.IsBuilding guards templates asked for through
        /// "asset".
        /// </summary>
        private readonly HashSet<string> prefabStack = new HashSet<string>();
        public readonly List<GameObject> Roots = new List<GameObject>();
        /// <summary>
        /// Nodes counted in the scene document itself, where a prefab instance counts as one node
        /// plus the extra children written on it. It stays 0 for BuildPrefab.
        /// </summary>
        public int Total { get; private set; }
        /// <summary>
        /// Calls of BuildOne so far, which include the objects inside prefabs and nodes that
        /// failed, so it can pass Total.
        /// </summary>
        public int Built { get; private set; }
        public string SceneName { get; private set; }
        private bool finished;


        private SceneBuilder(string file, Scene holder, ContentProblems problems, PrefabLibrary prefabs)
        {
            Problems = problems ?? new ContentProblems();
            this.holder = holder;
            this.prefabs = prefabs;
            // The unit shares the public Roots list, so a root added through the unit is at once
            // visible to the caller.
            sceneUnit = new Unit { File = file, Roots = Roots };
        }

        /// <summary>Prepares a scene document: {"name": …, "objects": [...]}. Problems with the document itself are collected.</summary>
        public static SceneBuilder ForScene(string file, Scene holder, ContentProblems problems, PrefabLibrary prefabs)
        {
            // A builder comes back even when the document is unusable. Its queue is then empty, so
            // Step returns true and Progress is 1 straight away, and only Problems tells that
            // nothing was built.
            var b = new SceneBuilder(file, holder, problems, prefabs);
            var doc = ReadDocument(file, b.Problems);
            if (doc == null) return b;
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { b.Problems.Add(Path.GetFileName(file), null, null, "a scene is a JSON object"); return b; }
            b.SceneName = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : Path.GetFileNameWithoutExtension(file);
            if (!root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            {
                b.Problems.Add(Path.GetFileName(file), null, "objects", "a scene needs an \"objects\" list");
                return b;
            }
            foreach (var o in objs.EnumerateArray())
            {
                // The queue holds JsonElements that read from the parsed document, so that
                // document must not be disposed before the queue has been emptied.
                b.queue.Enqueue(new Pending { Node = o, Parent = null, Unit = b.sceneUnit });
                b.Total += b.CountNodes(o, 0);
            }
            return b;
        }

        /// <summary>Builds a whole prefab document at once, as one inert tree.</summary>
        internal static GameObject BuildPrefab(string file, Scene holder, ContentProblems problems, PrefabLibrary prefabs)
        {
            var b = new SceneBuilder(file, holder, problems, prefabs);
            var doc = ReadDocument(file, b.Problems);
            if (doc == null) return null;
            // With no Roots list, the first object built becomes the unit's Root, and "/" paths in
            // the prefab start from it. Nothing is queued here, so Finish goes straight to the
            // references, and the returned tree already has them filled in.
            var unit = new Unit { File = file };
            var go = b.BuildOne(doc.RootElement, null, unit, staged: false);
            b.Finish();
            return go;
        }

        internal static JsonDocument ReadDocument(string file, ContentProblems problems) => ContentFile.Read(file, Path.GetFileName(file), problems);

        /// <summary>
        /// Counts a node and its descendants for Total. An object with two children, one of which
        /// has a child of its own, gives 1 + 1 + 2 = 4. A node that is not an object still counts
        /// 1, matching the Built++ it will cause, and beyond depth 64 the children are no longer
        /// counted.
        /// </summary>
        private int CountNodes(JsonElement node, int depth)
        {
            if (node.ValueKind != JsonValueKind.Object || depth > 64) return 1;
            int n = 1;
            if (node.TryGetProperty("children", out var ch) && ch.ValueKind == JsonValueKind.Array)
                foreach (var c in ch.EnumerateArray()) n += CountNodes(c, depth + 1);
            return n;
        }

        /// <summary>Builds up to <paramref name="budget"/> objects; true when every object exists.</summary>
        public bool Step(int budget)
        {
            // The budget counts queue entries, and a prefab instance is one entry however many
            // objects it holds, so one step can cost much more than its number suggests. Children
            // join the back of the queue, which gives breadth-first order with parents before
            // children. With one queued node that has two children, Step(1) builds the node,
            // leaves two entries and returns false.
            while (queue.Count > 0 && budget-- > 0)
            {
                var p = queue.Dequeue();
                BuildOne(p.Node, p.Parent, p.Unit, staged: true);
            }
            return queue.Count == 0;
        }

        /// <summary>
        /// Capped because Built also counts objects inside prefabs: a scene with one instance of a
        /// three-object prefab has Total 1 but ends with Built 4. With Total 0 the answer is 1,
        /// which also avoids dividing by zero.
        /// </summary>
        public float Progress => Total == 0 ? 1f : Math.Min(1f, Built / (float)Total);

        /// <summary>Builds what is left, resolves references and checks every scene-event call.</summary>
        public void Finish()
        {
            // A second call does nothing; otherwise each reference would be assigned and each
            // event checked again.
            if (finished) return;
            Step(int.MaxValue);
            finished = true;
            // Fixups must run before the event checks, because they are what sets call.target.
            // They run in the order they were added, so a reference given in an instance's "set"
            // is assigned after the prefab's own reference for the same field, and wins.
            foreach (var f in fixups) Resolve(f);
            foreach (var e in events)
                foreach (var call in e.Event.calls)
                {
                    if (call.target == null) continue; // already reported by the reference pass
                    if (call.Resolve(e.Event.ValueType, out _, out var problem) == null)
                        Problems.Add(FileName(e.Unit), e.Holder.GetPath(), e.Field, problem);
                }
        }

        private static string FileName(Unit u) => Path.GetFileName(u.File);

        /// <summary>
        /// Makes one object with its fields and components, then queues its children when staged or
        /// recurses into them when not. Returns null when no object could be made; the reason is
        /// then already in Problems.
        /// </summary>
        private GameObject BuildOne(JsonElement node, Transform parent, Unit unit, bool staged)
        {
            Built++;
            // The object has no name yet, so a message can only point at its parent.
            string where = parent != null ? parent.gameObject.GetPath() + "/?" : "(root)";
            if (node.ValueKind != JsonValueKind.Object)
            {
                Problems.Add(FileName(unit), where, null, "an object must be a JSON object");
                return null;
            }
            if (node.TryGetProperty("prefab", out var prefabName))
                return BuildPrefabInstance(node, prefabName, parent, unit);

            string name = "GameObject";
            bool badName = false;
            if (node.TryGetProperty("name", out var n))
            {
                if (n.ValueKind == JsonValueKind.String) name = n.GetString();
                else badName = true;
            }
            // The kind of transform must be known before the object exists, as it is given to the
            // GameObject constructor, so the components are scanned here once ahead of being
            // built. If several name a derived transform, the last one counts. With none named, a
            // node under a parent with a derived transform takes that parent's kind, unless it has
            // a "position".
            Type kind = null;
            if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
                foreach (var c in comps.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var ty) && ty.ValueKind == JsonValueKind.String && IsTransformKind(ty.GetString(), out var named) && named != typeof(Transform)) kind = named;
            // interface children are interface objects
            if (kind == null && parent != null && parent.GetType() != typeof(Transform) && !node.TryGetProperty("position", out _)) kind = parent.GetType();

            var go = new GameObject(name, kind, holder);
            // Parenting comes before any message or field, so GetPath gives the full path and the
            // parent's static flag can be read below.
            if (parent != null) go.transform.SetParent(parent, false);
            else if (unit.Roots != null) unit.Roots.Add(go);
            if (unit.Root == null && (parent == null || unit.Roots == null)) { unit.Root = go; unit.RootName ??= name; } // a prefab's first object is its root wherever it is placed

            // Reported only now because the message needs the path of an object that exists.
            if (badName) Problems.Add(FileName(unit), go.GetPath(), "name", "must be a string");
            // Inherited before the object's own fields are applied, so a child that says "static":
            // false under a static parent ends up not static.
            go.isStatic = parent != null && parent.gameObject.isStatic; // "static" holds for everything under the object
            ApplyObjectFields(go, node, unit);
            // When the node has no "components", comps is a default JsonElement whose kind is
            // Undefined, so the loop is skipped.
            if (comps.ValueKind == JsonValueKind.Array)
                foreach (var c in comps.EnumerateArray()) BuildComponent(go, c, unit);

            if (node.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) Problems.Add(FileName(unit), go.GetPath(), "children", "must be a list");
                else
                    foreach (var child in children.EnumerateArray())
                    {
                        // Only scene nodes may wait in the queue. Inside a prefab the tree has to
                        // be whole when the call returns, because "set" looks up its children
                        // right afterwards.
                        if (staged) queue.Enqueue(new Pending { Node = child, Parent = go.transform, Unit = unit });
                        else BuildOne(child, go.transform, unit, false);
                    }
            }
            foreach (var prop in node.EnumerateObject())
                if (!KnownObjectKeys.Contains(prop.Name))
                    Problems.Add(FileName(unit), go.GetPath(), prop.Name, "unknown object key");
            return go;
        }

        /// <summary>
        /// Shared by plain objects and prefab instances, and matched with exact case. "comment" is
        /// listed so that authors can leave notes without being told of an unknown key.
        /// </summary>
        private static readonly HashSet<string> KnownObjectKeys = new HashSet<string>
        { "name", "tag", "layer", "active", "static", "position", "rotation", "scale", "components", "children", "prefab", "set", "comment" };

        /// <summary>
        /// Runs once for a plain object, but on an instance it runs again over what the prefab's
        /// document already set. A missing key therefore leaves the prefab's value in place, and so
        /// does a bad value, after being reported.
        /// </summary>
        private void ApplyObjectFields(GameObject go, JsonElement node, Unit unit)
        {
            string file = FileName(unit);
            if (node.TryGetProperty("tag", out var tag))
            {
                if (tag.ValueKind == JsonValueKind.String) go.tag = tag.GetString();
                else Problems.Add(file, go.GetPath(), "tag", "must be a string");
            }
            if (node.TryGetProperty("layer", out var layer))
            {
                // Accepts a layer name or a whole number, and anything else becomes -1. Layers run
                // from 0 to 31, so 40 is refused by the range test, and 2.5 by way of -1, because
                // it does not read as an int.
                int l = layer.ValueKind == JsonValueKind.String ? LayerMask.NameToLayer(layer.GetString())
                      : layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var li) ? li : -1;
                if (l < 0 || l > 31) Problems.Add(file, go.GetPath(), "layer", "unknown layer " + layer.GetRawText());
                else go.layer = l;
            }
            if (node.TryGetProperty("active", out var active))
            {
                if (active.ValueKind == JsonValueKind.True || active.ValueKind == JsonValueKind.False) go.activeSelfFlag = active.GetBoolean();
                else Problems.Add(file, go.GetPath(), "active", "must be true or false");
            }
            if (node.TryGetProperty("static", out var isStatic))
            {
                if (isStatic.ValueKind == JsonValueKind.True || isStatic.ValueKind == JsonValueKind.False) SetStatic(go, isStatic.GetBoolean());
                else Problems.Add(file, go.GetPath(), "static", "must be true or false");
            }
            if (node.TryGetProperty("position", out var pos))
            {
                if (ValueReader.TryVector3(pos, out var v)) go.transform.localPosition = v;
                else Problems.Add(file, go.GetPath(), "position", "must be [x, y, z] of finite numbers");
            }
            if (node.TryGetProperty("rotation", out var rot))
            {
                if (ValueReader.TryVector3(rot, out var v)) go.transform.localRotation = Quaternion.Euler(v);
                else Problems.Add(file, go.GetPath(), "rotation", "must be Euler degrees [x, y, z], finite");
            }
            if (node.TryGetProperty("scale", out var scl))
            {
                // A single number means uniform scale: 2 gives (2, 2, 2). The finite test refuses
                // a number too large for a float.
                if (ValueReader.TryVector3(scl, out var v)) go.transform.localScale = v;
                else if (scl.ValueKind == JsonValueKind.Number && float.IsFinite(scl.GetSingle())) { float s = scl.GetSingle(); go.transform.localScale = new Vector3(s, s, s); }
                else Problems.Add(file, go.GetPath(), "scale", "must be [x, y, z] or a number, finite");
            }
        }

        // children built before the flag (a prefab's own) take it too
        private static void SetStatic(GameObject go, bool value)
        {
            go.isStatic = value;
            foreach (Transform c in go.transform) SetStatic(c.gameObject, value);
        }

        /// <summary>
        /// Builds the prefab from its document right here, not by copying the library's template,
        /// then lays the instance node's own keys on top. The prefab's nodes carry the inner unit
        /// and the instance's keys the outer one, so a path written in either document is looked up
        /// in that document.
        /// </summary>
        private GameObject BuildPrefabInstance(JsonElement node, JsonElement prefabName, Transform parent, Unit unit)
        {
            string file = FileName(unit);
            if (prefabName.ValueKind != JsonValueKind.String || !ContentPaths.IsPlainName(prefabName.GetString()))
            {
                Problems.Add(file, parent?.gameObject.GetPath(), "prefab", "must be a prefab name");
                return null;
            }
            var pname = prefabName.GetString();
            var doc = prefabs.Document(pname, Problems);
            if (doc == null)
            {
                Problems.Add(file, parent?.gameObject.GetPath(), "prefab", "unknown prefab '" + pname + "'");
                return null;
            }
            // If A holds B and B holds A, the stack is A, B when A is asked for again, Add returns
            // false and the recursion stops. The name is removed once the prefab is built, so the
            // same prefab can still be used twice side by side.
            if (!prefabStack.Add(pname))
            {
                Problems.Add(file, parent?.gameObject.GetPath(), "prefab", "prefab '" + pname + "' contains itself");
                return null;
            }
            // Roots is left null so that the prefab's first object becomes this unit's Root even
            // when it is placed under a parent.
            var inner = new Unit { File = ContentPaths.Prefab(pname) };
            GameObject go;
            try { go = BuildOne(doc.RootElement, parent, inner, staged: false); }
            finally { prefabStack.Remove(pname); }
            if (go == null) return null;
            // BuildOne could not list this object, because it saw only the inner unit, which has
            // no Roots.
            if (parent == null && unit.Roots != null) unit.Roots.Add(go);
            if (unit.Root == null && parent == null) { unit.Root = go; unit.RootName = go.name; }
            if (node.TryGetProperty("name", out var n))
            {
                // Renaming comes after the build, when the inner unit has already stored the old
                // name. If the prefab's root is "Car" and the instance is "Taxi", a path
                // "/Car/Wheel" inside the prefab still finds its wheel through RootName.
                if (n.ValueKind == JsonValueKind.String) go.name = n.GetString();
                else Problems.Add(file, go.GetPath(), "name", "must be a string");
            }
            ApplyObjectFields(go, node, unit);
            if (node.TryGetProperty("set", out var set))
            {
                if (set.ValueKind != JsonValueKind.Object) Problems.Add(file, go.GetPath(), "set", "must map component types to fields");
                else
                    foreach (var entry in set.EnumerateObject())
                    {
                        var target = FindComponentForSet(go, entry.Name);
                        if (target == null) { Problems.Add(file, go.GetPath(), "set." + entry.Name, "the prefab has no such component"); continue; }
                        if (entry.Value.ValueKind != JsonValueKind.Object) { Problems.Add(file, go.GetPath(), "set." + entry.Name, "must be an object of fields"); continue; }
                        // The holder is the instance root even when the key names a child's
                        // component, so relative paths in "set" start at the instance root. The
                        // outer unit makes "/" paths start in the document that holds the
                        // instance.
                        BindFields(target, entry.Value, go, unit, skipType: false);
                    }
            }
            // Extra children are built after "set", so "set" cannot reach them, and they inherit
            // the static flag as the instance left it.
            if (node.TryGetProperty("children", out var extra) && extra.ValueKind == JsonValueKind.Array)
                foreach (var child in extra.EnumerateArray()) BuildOne(child, go.transform, unit, false);
            // "components" is a known key, but it has no effect on an instance, so it is reported
            // here with a pointer to "set".
            foreach (var prop in node.EnumerateObject())
                if (!KnownObjectKeys.Contains(prop.Name) || prop.Name == "components")
                    Problems.Add(file, go.GetPath(), prop.Name, prop.Name == "components" ? "a prefab instance changes components through \"set\"" : "unknown object key");
            return go;
        }

        /// <summary>Whether a component type name names the object's transform: Transform, or a kind derived from it (RectTransform).</summary>
        private static bool IsTransformKind(string typeName, out Type kind)
        {
            // The out value is meaningful only when the result is true: for another component it
            // holds that component's type, and for an unknown name null.
            kind = typeName == "Transform" ? typeof(Transform) : ComponentTypes.Find(typeName);
            return kind != null && typeof(Transform).IsAssignableFrom(kind);
        }

        /// <summary>"Type" names a component of the instance root; "Child/Path:Type" one of a child.</summary>
        private static Component FindComponentForSet(GameObject go, string key)
        {
            var target = go;
            var typeName = key;
            // Split at the last colon, so a child's name may itself contain one: "A:B:Light" looks
            // for Light on the child "A:B". A key with no colon, or with one only at its start, is
            // taken whole as a type name on the instance root.
            int colon = key.LastIndexOf(':');
            if (colon > 0)
            {
                var t = go.transform.Find(key.Substring(0, colon));
                if (t == null) return null;
                target = t.gameObject;
                typeName = key.Substring(colon + 1);
            }
            if (IsTransformKind(typeName, out _)) return target.transform;
            return target.GetComponent(typeName);
        }

        private void BuildComponent(GameObject go, JsonElement c, Unit unit)
        {
            string file = FileName(unit);
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            {
                Problems.Add(file, go.GetPath(), "components", "each component needs a \"type\"");
                return;
            }
            var typeName = typeEl.GetString();
            Component comp;
            // The object already has its transform, made by its constructor, so an entry for it
            // only sets fields and adds no second one.
            if (IsTransformKind(typeName, out _)) comp = go.transform;
            else
            {
                var type = ComponentTypes.Find(typeName, out var problem);
                if (type == null) { Problems.Add(file, go.GetPath(), "components", problem); return; }
                // Component types need a public constructor without parameters. The component is
                // attached before its fields are bound.
                comp = (Component)Activator.CreateInstance(type);
                go.AttachComponent(comp);
            }
            BindFields(comp, c, go, unit, skipType: true);
        }

        /// <summary>Sets each field of a JSON object on a component or record.</summary>
        private void BindFields(object target, JsonElement obj, GameObject holderGo, Unit unit, bool skipType)
        {
            // FieldModel decides which names can be set. An unknown or unbindable name is reported
            // and skipped, and the remaining fields are still read.
            var model = FieldModel.For(target.GetType());
            foreach (var prop in obj.EnumerateObject())
            {
                // "type" names the component when the object comes from a "components" list. In
                // "set" and in records it is looked up like other fields.
                if (skipType && prop.Name == "type") continue;
                if (prop.Name == "comment") continue;
                var slot = model.Find(prop.Name);
                string label = target.GetType().Name + "." + prop.Name;
                if (slot == null || !slot.Bindable)
                {
                    Problems.Add(FileName(unit), holderGo.GetPath(), label, "unknown field");
                    continue;
                }
                var t = target;
                var s = slot;
                // For a reference the setter runs only in Finish, so the lambda carries its target
                // and slot along.
                ReadValue(prop.Value, slot.Type, v => s.Set(t, v), holderGo, unit, label);
            }
        }

        /// <summary>
        /// Turns one JSON value into the field's type and hands it to assign, either now or, for a
        /// reference, during Finish. The order of the tests matters: an object with a "ref" or
        /// "asset" key is taken as a link before lists, scalars and records are tried. On a problem
        /// assign is not called, so the field keeps the value it had.
        /// </summary>
        private void ReadValue(JsonElement v, Type type, Action<object> assign, GameObject holderGo, Unit unit, string label)
        {
            string file = FileName(unit);
            void Bad(string why) => Problems.Add(file, holderGo.GetPath(), label, why);

            if (v.ValueKind == JsonValueKind.Null)
            {
                if (type.IsValueType) Bad("cannot be null");
                else assign(null);
                return;
            }
            if (typeof(SceneEventBase).IsAssignableFrom(type))
            {
                var ev = (SceneEventBase)Activator.CreateInstance(type);
                if (v.ValueKind != JsonValueKind.Array) { Bad("a scene event is a list of calls"); return; }
                foreach (var callEl in v.EnumerateArray()) ReadCall(callEl, ev, holderGo, unit, label);
                events.Add(new EventCheck { Unit = unit, Holder = holderGo, Event = ev, Field = label });
                assign(ev);
                return;
            }
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var refEl))
            {
                if (!(typeof(EngineObject).IsAssignableFrom(type) || type == typeof(EngineObject))) { Bad("a reference cannot fill a " + type.Name); return; }
                if (refEl.ValueKind != JsonValueKind.String) { Bad("\"ref\" must be a path"); return; }
                // The optional "component" picks a component by type name; without it Resolve
                // searches by the field's own type.
                string comp = v.TryGetProperty("component", out var ce) && ce.ValueKind == JsonValueKind.String ? ce.GetString() : null;
                fixups.Add(new Fixup { Unit = unit, Holder = holderGo, Path = refEl.GetString(), Type = type, Component = comp, Assign = assign, Field = label });
                return;
            }
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var assetEl))
            {
                if (assetEl.ValueKind != JsonValueKind.String || !ContentPaths.IsPlainName(assetEl.GetString())) { Bad("\"asset\" must be an asset name"); return; }
                var assetName = assetEl.GetString();
                // A GameObject asset is a prefab template. Asking for one that is still being
                // built would start building it again without end, so the request is refused and
                // the chain reported.
                if (type == typeof(GameObject) && prefabs.IsBuilding(assetName)) { Bad("the prefab refers back to itself (" + prefabs.BuildChain(assetName) + ")"); return; }
                object asset;
                // Handing over Problems makes Template collect into the shared list; without it,
                // Template would throw a ContentException.
                try { asset = type == typeof(GameObject) ? prefabs.Template(assetName, Problems) : AssetLibrary.Resolve(type, assetName); }
                catch (ContentException broken)
                {
                    // the asset's own file is broken: its problems say why, once, in that file's words
                    foreach (var item in broken.Problems.Items) Problems.AddLine(item);
                    return;
                }
                if (asset == null) { Bad("unknown " + type.Name + " asset '" + assetName + "'"); return; }
                assign(asset);
                return;
            }
            if (FieldModel.IsList(type, out var elem))
            {
                if (v.ValueKind != JsonValueKind.Array) { Bad("must be a list"); return; }
                int count = v.GetArrayLength();
                // An array is made at full length, a list starts empty and grows in the loop. Both
                // are then filled by index.
                var list = (System.Collections.IList)(type.IsArray ? Array.CreateInstance(elem, count) : Activator.CreateInstance(type));
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    // A copy per element, because the lambda may run in Finish, when the shared
                    // counter i already equals the element count.
                    int index = i++;
                    // Reserves the slot before the element is read. If the second of three
                    // elements fails or is a reference still waiting, its slot holds the default
                    // and the third still lands at index 2.
                    if (!type.IsArray) list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
                    ReadValue(item, elem, x => list[index] = x, holderGo, unit, label + "[" + index + "]");
                }
                assign(list);
                return;
            }
            // There are three outcomes: a value to assign, a reason why the value is wrong, or
            // neither, which means the type is no scalar and may still be a record.
            if (ValueReader.TryScalar(v, type, out var scalar, out var why)) { assign(scalar); return; }
            if (why != null) { Bad(why); return; }
            if (FieldModel.IsRecord(type))
            {
                if (v.ValueKind != JsonValueKind.Object) { Bad("must be an object of fields of " + type.Name); return; }
                var record = Activator.CreateInstance(type);
                BindFields(record, v, holderGo, unit, skipType: false);
                assign(record);
                return;
            }
            Bad("cannot set a field of type " + type.Name + " from content");
        }

        /// <summary>
        /// Reads one call of a scene event. The method name is not checked here, because that needs
        /// the target object; Finish does it once the fixups have run.
        /// </summary>
        private void ReadCall(JsonElement callEl, SceneEventBase ev, GameObject holderGo, Unit unit, string label)
        {
            string file = FileName(unit);
            if (callEl.ValueKind != JsonValueKind.Object || !callEl.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String)
            {
                Problems.Add(file, holderGo.GetPath(), label, "each call needs a \"method\"");
                return;
            }
            var call = new PersistentCall { method = m.GetString() };
            if (callEl.TryGetProperty("component", out var c) && c.ValueKind == JsonValueKind.String) call.component = c.GetString();
            if (callEl.TryGetProperty("dynamic", out var d) && d.ValueKind == JsonValueKind.True) call.dynamic = true;
            if (callEl.TryGetProperty("arg", out var a))
            {
                call.arg = ValueReader.Plain(a);
                if (call.arg is double number && !double.IsFinite(number)) Problems.Add(file, holderGo.GetPath(), label + "." + call.method, "the argument must be a finite number");
            }
            // Without a "target" the call goes to the object that holds the event, since "."
            // resolves to the holder.
            string path = callEl.TryGetProperty("target", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : ".";
            fixups.Add(new Fixup { Unit = unit, Holder = holderGo, Path = path, Type = typeof(GameObject), Assign = o => call.target = (GameObject)o, Field = label + "." + call.method });
            // The call is kept even if its target is later not found. Its target then stays null,
            // which Finish takes as already reported.
            ev.calls.Add(call);
        }

        /// <summary>
        /// Finds the object a fixup names and picks from it what the field's type wants: the object
        /// itself, its transform or a component. If that fails, the problem is reported at the
        /// holder's path and Assign is not called.
        /// </summary>
        private void Resolve(Fixup f)
        {
            var go = FindPath(f.Unit, f.Holder, f.Path);
            if (go == null) { Problems.Add(FileName(f.Unit), f.Holder.GetPath(), f.Field, "no object at '" + f.Path + "'"); return; }
            object value;
            if (f.Type == typeof(GameObject) || f.Type == typeof(EngineObject)) value = go;
            else if (f.Type == typeof(Transform)) value = go.transform;
            else
            {
                Component c = f.Component != null ? go.GetComponent(f.Component) : go.GetComponent(f.Type);
                // A component found by name can still be of a type the field cannot hold, so the
                // type is tested before assigning.
                if (c == null || !f.Type.IsInstanceOfType(c))
                {
                    Problems.Add(FileName(f.Unit), f.Holder.GetPath(), f.Field, "'" + f.Path + "' has no " + (f.Component ?? f.Type.Name));
                    return;
                }
                value = c;
            }
            f.Assign(value);
        }

        private GameObject FindPath(Unit unit, GameObject holderGo, string path)
        {
            if (path == null) return null;
            if (path.StartsWith("/", StringComparison.Ordinal))
            {
                // Cuts off only the first name: "/A/B/C" gives "A", which must match a root, and
                // "B/C", which is searched below it.
                var parts = path.Substring(1).Split('/', 2);
                GameObject start = null;
                // In a scene the first root with that name, in document order, is used when
                // several share it.
                if (unit.Roots != null) { foreach (var r in unit.Roots) if (r.name == parts[0]) { start = r; break; } }
                else if (unit.Root != null)
                {
                    // In a prefab the root's name may be left out. If the first part matches
                    // neither its present name nor its name in the document, the whole path is
                    // searched below the root, so "/Wheel" can find the root's child Wheel.
                    if (parts[0] == unit.Root.name || parts[0] == unit.RootName) start = unit.Root;
                    else { var t0 = unit.Root.transform.Find(path.Substring(1)); return t0?.gameObject; }
                }
                if (start == null) return null;
                if (parts.Length == 1) return start;
                return start.transform.Find(parts[1])?.gameObject;
            }
            if (path == "." || path.Length == 0) return holderGo;
            return holderGo.transform.Find(path)?.gameObject;
        }
    }
}
