using System.Collections.Generic;

namespace Kavsak.Engine.Core
{
    /// <summary>The loaded scenes of a world and the survivors of scene loads; loading itself is the scene loader's.</summary>
    public sealed class SceneRegistry
    {
        internal Scene Active;
        internal readonly Scene Survivors = new Scene("DontDestroyOnLoad");
        internal readonly Scene Templates = new Scene("(templates)", templateHolder: true);
        internal readonly Scene Staging = new Scene("(loading)", templateHolder: true);

        internal SceneRegistry()
        {
            Active = new Scene("Untitled");
        }

        internal Scene ActiveForNewObjects => Active;

        /// <summary>Every object of every loaded scene, depth first: the active scene, then the survivors.</summary>
        public IEnumerable<GameObject> AllObjects()
        {
            foreach (var root in Active.roots.ToArray())
                foreach (var go in Walk(root)) yield return go;
            foreach (var root in Survivors.roots.ToArray())
                foreach (var go in Walk(root)) yield return go;
        }

        public IEnumerable<Scene> LoadedScenes()
        {
            yield return Active;
            if (Survivors.roots.Count > 0) yield return Survivors;
        }

        public static IEnumerable<GameObject> Walk(GameObject go)
        {
            if (go.destroyed) yield break;
            yield return go;
            foreach (var c in go.transform.children.ToArray())
                foreach (var d in Walk(c.gameObject)) yield return d;
        }

        internal void MoveToSurvivors(GameObject root)
        {
            if (root.scene == Survivors) return;
            root.scene?.RemoveRoot(root);
            MoveTree(root, Survivors);
            Survivors.AddRoot(root);
        }

        internal static void MoveTree(GameObject go, Scene scene)
        {
            go.scene = scene;
            foreach (var c in go.transform.children) MoveTree(c.gameObject, scene);
        }

        /// <summary>
        /// Makes a built scene the active one: the old scene's objects go now (their OnDisable and OnDestroy run
        /// before the new ones wake), then the new roots move in from where they were built and wake.
        /// </summary>
        internal void Switch(Scene scene, Scene builtIn, List<GameObject> roots, ObjectRegistry objects)
        {
            var old = Active;
            old.isLoaded = false;
            foreach (var root in old.roots.ToArray()) objects.DestroyNow(root);
            Active = scene;
            foreach (var root in roots)
            {
                builtIn.RemoveRoot(root);
                MoveTree(root, scene);
                scene.AddRoot(root);
            }
            foreach (var root in roots.ToArray())
                if (!root.destroyed) Lifecycle.ActivateBuiltTree(root);
        }
    }
}
