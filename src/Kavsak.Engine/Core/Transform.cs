/*
 * Keeps an object's position, rotation and scale relative to its parent and derives world values
 * from them on demand. The local fields are the source; the world matrix, position and rotation
 * are a cache that Refresh rebuilds through the parent when a getter finds it dirty, and that
 * MarkDirty invalidates down the tree. A child's parent link and its parent's children list mirror
 * each other, and SetParent changes both together with the scene's root list. SetParentInert and
 * DetachForDestroy are reduced paths for trees being built or torn down.
 */
using System.Collections;
using System.Collections.Generic;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Core
{
    public enum Space { World, Self }

    /// <summary>Position, rotation and scale in a parent's frame; left-handed, +z forward.</summary>
    public class Transform : Component, IEnumerable
    {
        private Vector3 localPos;
        private Quaternion localRot = Quaternion.identity;
        private Vector3 localScl = Vector3.one;
        private Transform parentTransform;
        /// <summary>
        /// List order is sibling order. Code that adds or removes an entry must change the child's
        /// parentTransform with it, as both directions are walked.
        /// </summary>
        internal readonly List<Transform> children = new List<Transform>();
        /// <summary>
        /// Starts true so that the first read computes the cache. While it is true, the descendants
        /// are dirty as well, which lets MarkDirty stop early.
        /// </summary>
        private bool worldDirty = true;
        private Matrix4x4 localToWorld;
        private Vector3 worldPos;
        private Quaternion worldRot = Quaternion.identity;

        public Transform parent
        {
            get => parentTransform;
            set => SetParent(value, true);
        }

        public Transform root
        {
            get { var t = this; while (t.parentTransform != null) t = t.parentTransform; return t; }
        }

        public int childCount => children.Count;
        public Transform GetChild(int index) => children[index];
        public int GetSiblingIndex() => parentTransform != null ? parentTransform.children.IndexOf(this) : gameObject.scene?.RootIndex(gameObject) ?? 0;

        /// <summary>
        /// The index counts places after this transform has been taken out: in A, B, C, moving A to
        /// 2 gives B, C, A. Under a parent, out-of-range values are clamped, which SetAsLastSibling
        /// relies on.
        /// </summary>
        public void SetSiblingIndex(int index)
        {
            if (parentTransform == null) { gameObject.scene?.SetRootIndex(gameObject, index); return; }
            var list = parentTransform.children;
            list.Remove(this);
            if (index < 0) index = 0;
            if (index > list.Count) index = list.Count;
            list.Insert(index, this);
        }

        public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
        public void SetAsFirstSibling() => SetSiblingIndex(0);

        /// <summary>
        /// Walks from this transform, not from the root, and takes the first child with each name
        /// without going back: if the first Arm has no Hand, a second Arm is not tried. Empty parts
        /// are skipped, so an empty path returns this transform, and a step above the root returns
        /// null.
        /// </summary>
        public Transform Find(string path)
        {
            Transform t = this;
            foreach (var part in path.Split('/'))
            {
                if (part.Length == 0) continue;
                if (part == "..") { t = t.parentTransform; if (t == null) return null; continue; }
                Transform found = null;
                foreach (var c in t.children) if (c.gameObject.name == part) { found = c; break; }
                if (found == null) return null;
                t = found;
            }
            return t;
        }

        /// <summary>The first descendant of that name, depth first (bones and attach points sit at any depth).</summary>
        public Transform FindDeep(string childName)
        {
            // Each child's whole subtree is searched before the next child, so a deep match under
            // the first child beats the second child itself.
            foreach (var c in children)
            {
                if (c.gameObject.name == childName) return c;
                var d = c.FindDeep(childName);
                if (d != null) return d;
            }
            return null;
        }

        public bool IsChildOf(Transform other)
        {
            for (var t = this; t != null; t = t.parentTransform) if (t == other) return true;
            return false;
        }

        public void SetParent(Transform newParent) => SetParent(newParent, true);

        public void SetParent(Transform newParent, bool worldPositionStays)
        {
            if (newParent == parentTransform) return;
            // A parent inside this subtree, or this transform itself, would close a loop and walks
            // up the tree would not end, so the call is ignored.
            if (newParent != null && newParent.IsChildOf(this)) return;
            // Taken before any link changes, as they depend on the old parent. Reading position
            // also refreshes the cache, so the MarkDirty below is not cut short and Moved is
            // raised.
            Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
            var go = gameObject;
            if (parentTransform != null) parentTransform.children.Remove(this);
            else go.scene?.RemoveRoot(go);
            parentTransform = newParent;
            if (newParent != null)
            {
                newParent.children.Add(this);
                // A tree shares the scene of its root, so the whole subtree follows when the new
                // parent lives in another one.
                if (newParent.gameObject.scene != go.scene) SceneRegistry.MoveTree(go, newParent.gameObject.scene);
            }
            else
            {
                (go.scene ?? World.Current.Scenes.ActiveForNewObjects).AddRoot(go);
            }
            if (worldPositionStays)
            {
                // Solves for the local values that give back the saved world pose: a world scale
                // of 2 under a parent scale of 4 becomes a local 0.5.
                var pr = newParent != null ? newParent.rotation : Quaternion.identity;
                var ps = newParent != null ? newParent.lossyScale : Vector3.one;
                localRot = Quaternion.Inverse(pr) * wr;
                localPos = newParent != null ? newParent.InverseTransformPoint(wp) : wp;
                localScl = new Vector3(SafeDiv(ws.x, ps.x), SafeDiv(ws.y, ps.y), SafeDiv(ws.z, ps.z));
            }
            MarkDirty();
            // Comes last because whether the tree is active depends on its new ancestors.
            Lifecycle.RefreshActivation(go);
        }

        /// <summary>
        /// A zero scale has no inverse, so the value passes through undivided instead of becoming
        /// infinity or NaN.
        /// </summary>
        private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

        public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
        public Quaternion localRotation { get => localRot; set { localRot = value.normalized; MarkDirty(); } }
        public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
        public Vector3 localEulerAngles { get => localRot.eulerAngles; set => localRotation = Quaternion.Euler(value); }

        public Vector3 position
        {
            get { Refresh(); return worldPos; }
            set
            {
                localPos = parentTransform != null ? parentTransform.InverseTransformPoint(value) : value;
                MarkDirty();
            }
        }

        public Quaternion rotation
        {
            get { Refresh(); return worldRot; }
            set
            {
                localRot = (parentTransform != null ? Quaternion.Inverse(parentTransform.rotation) * value : value).normalized;
                MarkDirty();
            }
        }

        public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

        /// <summary>
        /// Multiplies local scales up the chain axis by axis and leaves rotations out: 2 under 3
        /// under 0.5 gives 3. With uneven scales above a rotated child it only approximates the
        /// scale in the matrix.
        /// </summary>
        public Vector3 lossyScale
        {
            get
            {
                var s = localScl;
                for (var p = parentTransform; p != null; p = p.parentTransform) s = Vector3.Scale(s, p.localScl);
                return s;
            }
        }

        public Vector3 forward { get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value); }
        /// <summary>
        /// Turns from the world axis straight to the new one without reading the current rotation,
        /// so any earlier heading is lost.
        /// </summary>
        public Vector3 up { get => rotation * Vector3.up; set => rotation = Quaternion.FromToRotation(Vector3.up, value) ; }
        public Vector3 right { get => rotation * Vector3.right; set => rotation = Quaternion.FromToRotation(Vector3.right, value); }

        public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }
        public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.InverseAffine();

        public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

        public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        {
            // The rotation is applied but not the scale, so a Self move of 1 covers 1 world unit
            // even on an object scaled by 5.
            position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
        }

        public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

        public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
        {
            var q = Quaternion.Euler(eulers);
            // Multiplying on the right turns about the object's own axes, on the left about the
            // world's.
            if (relativeTo == Space.Self) localRotation = localRot * q;
            else rotation = q * rotation;
        }

        public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);
        public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
        {
            var q = Quaternion.AngleAxis(angle, relativeTo == Space.Self ? TransformDirection(axis) : axis);
            rotation = q * rotation;
        }

        public void RotateAround(Vector3 point, Vector3 axis, float angle)
        {
            var q = Quaternion.AngleAxis(angle, axis);
            position = point + q * (position - point);
            rotation = q * rotation;
        }

        public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
        public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);
        public void LookAt(Vector3 worldPosition, Vector3 worldUp)
        {
            var d = worldPosition - position;
            // Closer than about 1e-6 units there is no usable direction, so the rotation stays as
            // it is.
            if (d.sqrMagnitude < 1e-12f) return;
            rotation = Quaternion.LookRotation(d, worldUp);
        }

        public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
        public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
        /// <summary>
        /// Undoes translation, rotation and scale in that order with SafeDiv rather than inverting
        /// the matrix, so an axis of zero scale is not divided by zero.
        /// </summary>
        public Vector3 InverseTransformPoint(Vector3 p)
        {
            var local = Quaternion.Inverse(rotation) * (p - position);
            var s = lossyScale;
            return new Vector3(SafeDiv(local.x, s.x), SafeDiv(local.y, s.y), SafeDiv(local.z, s.z));
        }
        public Vector3 TransformDirection(Vector3 d) => rotation * d;
        public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
        /// <summary>
        /// Applies scale as well as rotation but no translation: with scale 2 and no rotation,
        /// (1,0,0) gives (2,0,0), where TransformDirection gives (1,0,0).
        /// </summary>
        public Vector3 TransformVector(Vector3 v) => rotation * Vector3.Scale(v, lossyScale);
        public Vector3 InverseTransformVector(Vector3 v)
        {
            var local = Quaternion.Inverse(rotation) * v;
            var s = lossyScale;
            return new Vector3(SafeDiv(local.x, s.x), SafeDiv(local.y, s.y), SafeDiv(local.z, s.z));
        }

        public void DetachChildren()
        {
            foreach (var c in children.ToArray()) c.SetParent(null, true);
        }

        /// <summary>
        /// Raised when this transform or one above it moves: engine systems that follow a few objects (the physics
        /// world its static colliders) hear of a move without asking each one every step.
        /// </summary>
        internal event System.Action Moved;

        /// <summary>
        /// Raises Moved only on the change from clean to dirty. A world value has to be read before
        /// a further move is reported, since that read is what clears the flag.
        /// </summary>
        internal void MarkDirty()
        {
            // a dirty transform's children are dirty too: they can only refresh through it
            if (worldDirty) return;
            worldDirty = true;
            for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
            Moved?.Invoke();
            OnTransformChanged();
        }

        /// <summary>Hook for subclasses (interface rectangles) that cache layout.</summary>
        protected virtual void OnTransformChanged() { }

        private void Refresh()
        {
            if (!worldDirty) return;
            if (parentTransform == null)
            {
                worldPos = localPos;
                worldRot = localRot;
                localToWorld = Matrix4x4.TRS(localPos, localRot, localScl);
            }
            else
            {
                // This getter refreshes the parent first, and so on up to the root or the first
                // clean ancestor. A child at local (1,0,0) under an unrotated parent at (10,0,0)
                // with scale 2 lands at (12,0,0).
                var pm = parentTransform.localToWorldMatrix;
                worldPos = pm.MultiplyPoint3x4(localPos);
                worldRot = (parentTransform.rotation * localRot).normalized;
                localToWorld = pm * Matrix4x4.TRS(localPos, localRot, localScl);
            }
            worldDirty = false;
        }

        public new T GetComponentInChildren<T>(bool includeInactive = false) where T : class
        {
            // An inactive object makes everything below it inactive too, so the whole branch can
            // be skipped here.
            if (!includeInactive && !gameObject.activeInHierarchy) return null;
            var own = gameObject.GetComponent<T>();
            if (own != null) return own;
            foreach (var c in children)
            {
                var found = c.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
            return null;
        }

        public new T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        {
            var list = new List<T>();
            Collect(this, list, includeInactive);
            return list.ToArray();
        }

        private static void Collect<T>(Transform t, List<T> list, bool includeInactive) where T : class
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) return;
            foreach (var c in t.gameObject.components) if (c is T x && !c.destroyed) list.Add(x);
            foreach (var child in t.children) Collect(child, list, includeInactive);
        }

        public new T GetComponentInParent<T>() where T : class
        {
            for (var t = this; t != null; t = t.parentTransform)
            {
                var c = t.gameObject.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }

        /// <summary>
        /// Hands out a snapshot, so children can be reparented inside a foreach over the transform.
        /// </summary>
        public IEnumerator GetEnumerator() => children.ToArray().GetEnumerator();

        /// <summary>Parents a tree that is still being built (no activation, no world-position keeping).</summary>
        internal void SetParentInert(Transform newParent)
        {
            // Local values stay as they are, and neither scene lists nor loops are looked at, so
            // the caller must pass a non-null parent from outside this subtree.
            parentTransform?.children.Remove(this);
            parentTransform = newParent;
            newParent.children.Add(this);
            MarkDirty();
        }

        /// <summary>Removes a destroyed child's link without touching the scene lists.</summary>
        internal void DetachForDestroy()
        {
            // The cache is left alone, so a world value that was already clean can still be read
            // after the parent link is gone.
            if (parentTransform != null) parentTransform.children.Remove(this);
            parentTransform = null;
        }
    }
}
