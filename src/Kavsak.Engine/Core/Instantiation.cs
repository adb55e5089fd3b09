/*
 * Copies an object tree in two passes, so that references between its parts resolve whatever their
 * order. CopyTree builds the objects and bare components in the staging scene and records each
 * source with its copy in a map; CopyFields then fills the components, with CopyValue swapping
 * mapped references. Copy next moves the tree to its scene, sets the pose and only then calls
 * Lifecycle.ActivateBuiltTree, so no lifecycle runs on a half-built tree. AddCopy reuses the field
 * copying for one component, but its map, made by MapTree, pairs the source tree with objects
 * already under the target.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Core
{
    /// <summary>Deep copies of object trees; references that point inside the copied tree point at the copies.</summary>
    internal static class Instantiation
    {
        internal static T Copy<T>(T original, Transform parent, Vector3? position, Quaternion? rotation, bool worldPositionStays = false) where T : EngineObject
        {
            if (!EngineObject.IsAlive(original)) throw new ArgumentException("The object you want to instantiate is null.");
            // Given a component, the whole object holding it is copied, and the map lookup at the
            // end returns the matching component.
            GameObject sourceRoot = original as GameObject ?? (original as Component)?.gameObject;
            if (sourceRoot == null) throw new ArgumentException("cannot instantiate a " + original.GetType().Name);
            var world = World.Current;
            var map = new Dictionary<EngineObject, EngineObject>();
            var copyRoot = CopyTree(sourceRoot, null, map, world.Scenes.Staging);
            copyRoot.name = sourceRoot.name + "(Clone)";
            // Must wait until the tree is complete: a field on the root may point at the deepest
            // child, whose copy has to be in the map by now.
            foreach (var pair in map) if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);

            world.Scenes.Staging.RemoveRoot(copyRoot);
            if (parent != null)
            {
                SceneRegistry.MoveTree(copyRoot, parent.gameObject.scene);
                copyRoot.scene = parent.gameObject.scene;
                copyRoot.transform.SetParentInert(parent);
                // Otherwise the copied local pose applies under the new parent: a source at local
                // x 1 lands at world x 11 under an unrotated, unscaled parent at x 10. An explicit
                // position takes precedence.
                if (worldPositionStays && position == null)
                {
                    copyRoot.transform.position = sourceRoot.transform.position;
                    copyRoot.transform.rotation = sourceRoot.transform.rotation;
                }
            }
            else
            {
                var scene = world.Scenes.ActiveForNewObjects;
                SceneRegistry.MoveTree(copyRoot, scene);
                scene.AddRoot(copyRoot);
            }
            if (position.HasValue) copyRoot.transform.position = position.Value;
            if (rotation.HasValue) copyRoot.transform.rotation = rotation.Value;
            Lifecycle.ActivateBuiltTree(copyRoot);
            return (T)map[original];
        }

        private static GameObject CopyTree(GameObject src, Transform parent, Dictionary<EngineObject, EngineObject> map, Scene staging)
        {
            var go = new GameObject(src.name, src.transform.GetType(), staging)
            {
                tag = src.tag,
                layer = src.layer,
                isStatic = src.isStatic,
            };
            // Set directly, because SetActive would call Lifecycle on an unfinished object.
            go.activeSelfFlag = src.activeSelfFlag;
            map[src] = go;
            map[src.transform] = go.transform;
            // The constructor listed this object as a staging root. Only the top copy stays one,
            // until Copy removes it.
            if (parent != null) { staging.RemoveRoot(go); go.transform.SetParentInert(parent); }
            go.transform.localPosition = src.transform.localPosition;
            go.transform.localRotation = src.transform.localRotation;
            go.transform.localScale = src.transform.localScale;
            foreach (var c in src.components)
            {
                // The constructor has already made a transform of the same kind, and its pose is
                // copied above.
                if (c is Transform || c.destroyed) continue;
                var copy = (Component)Activator.CreateInstance(c.GetType());
                go.AttachComponent(copy);
                map[c] = copy;
            }
            foreach (var child in src.transform.children)
                if (!child.destroyed) CopyTree(child.gameObject, go.transform, map, staging);
            return go;
        }

        /// <summary>
        /// A component of the source's type added to an object with a copy of the source's fields, set before it
        /// wakes. References into the source's own object tree point at the objects at the same place under the
        /// target where there are such, and at nothing otherwise (a copy never reaches into its template).
        /// </summary>
        internal static Component AddCopy(GameObject target, Component source)
        {
            if (!EngineObject.IsAlive(source) || source is Transform) throw new ArgumentException("a component copy needs a live component other than a transform");
            var map = new Dictionary<EngineObject, EngineObject>();
            MapTree(source.gameObject.transform, target.transform, map);
            var copy = (Component)Activator.CreateInstance(source.GetType());
            target.AttachComponent(copy);
            CopyFields(source, copy, map);
            Lifecycle.ComponentAdded(copy);
            return copy;
        }

        private static void MapTree(Transform from, Transform to, Dictionary<EngineObject, EngineObject> map)
        {
            // The null entries matter: CopyValue finds the key and writes null, whereas a missing
            // key would leave the copy pointing into the source's tree. Once a child has no
            // namesake under the target, its whole subtree is mapped to null this way.
            map[from.gameObject] = to != null ? to.gameObject : null;
            map[from] = to;
            foreach (var c in from.gameObject.components)
                if (c is not Transform) map[c] = to != null ? to.gameObject.GetComponent(c.GetType()) : null;
            foreach (var child in from.children)
                MapTree(child, to != null ? to.Find(child.name) : null, map);
        }

        internal static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
        {
            var model = FieldModel.For(src.GetType());
            foreach (var slot in model.Slots)
            {
                if (!slot.Copied) continue;
                slot.Set(dst, CopyValue(slot.Get(src), map));
            }
        }

        private static object CopyValue(object value, Dictionary<EngineObject, EngineObject> map)
        {
            switch (value)
            {
                case null: return null;
                case string: return value;
                // An object that is not in the map, such as one elsewhere in the scene, stays
                // shared between source and copy.
                case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
                case SceneEventBase ev:
                    return ev.CloneWith(g => g != null && map.TryGetValue(g, out var m) ? (GameObject)m : g);
                // Arrays and lists get new containers, so adding or replacing elements in the copy
                // leaves the source alone. Elements pass through CopyValue, so references among
                // them are remapped too.
                case Array arr:
                {
                    var copy = Array.CreateInstance(arr.GetType().GetElementType(), arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                    return copy;
                }
                case IList list when value.GetType().IsGenericType:
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType());
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
            }
            var t = value.GetType();
            // A struct is returned as it is, since the getter already boxed a shallow copy.
            // Records are not entered in the map, so two fields sharing one record end up with
            // separate copies.
            if (!t.IsValueType && FieldModel.IsRecord(t))
            {
                var copy = Activator.CreateInstance(t);
                CopyFields(value, copy, map);
                return copy;
            }
            return value;
        }
    }
}
