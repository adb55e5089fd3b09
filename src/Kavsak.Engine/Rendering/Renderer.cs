using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Rendering
{
    public abstract class Renderer : Behaviour
    {
        public Material material;
        public bool castShadows = true;
        public bool isVisible => isActiveAndEnabled;

        public Material sharedMaterial { get => material; set => material = value; }
    }

    /// <summary>Draws a primitive ("cube", "sphere", "cylinder", "capsule", "plane", "quad") or a generated mesh.</summary>
    public sealed class MeshRenderer : Renderer
    {
        public string mesh = "cube";
        public Mesh customMesh;

        private string resolvedName;
        private bool isResolved;
        private Mesh resolved, resolvedMedium, resolvedCoarse;

        /// <summary>The mesh that is drawn: the generated one, else the primitive named (null for an unknown name).</summary>
        public Mesh drawnMesh
        {
            get
            {
                if (customMesh != null) return customMesh;
                Resolve();
                return resolved;
            }
        }

        /// <summary>The few-faced form of <see cref="drawnMesh"/> for when it is drawn small (a generated mesh has none).</summary>
        public Mesh coarseMesh
        {
            get
            {
                if (customMesh != null) return customMesh;
                Resolve();
                return resolvedCoarse;
            }
        }

        /// <summary>Between <see cref="drawnMesh"/> and <see cref="coarseMesh"/>.</summary>
        public Mesh mediumMesh
        {
            get
            {
                if (customMesh != null) return customMesh;
                Resolve();
                return resolvedMedium;
            }
        }

        /// <summary>The world box round what is drawn.</summary>
        public Bounds bounds
        {
            get
            {
                var m = drawnMesh;
                if (m == null) return new Bounds(transform.position, Vector3.zero);
                return m.bounds.Transformed(transform.localToWorldMatrix);
            }
        }

        private void Resolve()
        {
            if (isResolved && ReferenceEquals(resolvedName, mesh)) return;
            isResolved = true;
            resolvedName = mesh;
            resolved = Primitives.Get(mesh);
            resolvedMedium = Primitives.GetMedium(mesh);
            resolvedCoarse = Primitives.GetCoarse(mesh);
        }
    }

    /// <summary>A mesh with blend shapes, weighted per renderer.</summary>
    public sealed class SkinnedMeshRenderer : Renderer
    {
        public Mesh sharedMesh;
        private readonly Dictionary<int, float> weights = new Dictionary<int, float>();

        public float GetBlendShapeWeight(int index) => weights.TryGetValue(index, out var w) ? w : 0f;
        public void SetBlendShapeWeight(int index, float weight) => weights[index] = weight;
    }

    public enum LightType { Directional, Point, Spot }

    public sealed class Light : Behaviour
    {
        public LightType type = LightType.Directional;
        /// <summary>The light type as content writes it ("type" names the component there).</summary>
        [ContentProperty] public LightType lightType { get => type; set => type = value; }
        public Color color = Color.white;
        public float intensity = 1f;
        public float range = 10f;
    }

    /// <summary>Scene-wide look: ambient light, fog and the sky colour.</summary>
    public static class RenderSettings
    {
        public static Color ambientLight { get => World.Current.Render.ambient; set => World.Current.Render.ambient = value; }
        public static bool fog { get => World.Current.Render.fog; set => World.Current.Render.fog = value; }
        public static Color fogColor { get => World.Current.Render.fogColor; set => World.Current.Render.fogColor = value; }
        public static float fogStartDistance { get => World.Current.Render.fogStart; set => World.Current.Render.fogStart = value; }
        public static float fogEndDistance { get => World.Current.Render.fogEnd; set => World.Current.Render.fogEnd = value; }
        /// <summary>The sky: its colour is the zenith, its emission the horizon; swapping it changes the sky at once.</summary>
        public static Material skybox { get => World.Current.Render.skybox; set => World.Current.Render.skybox = value; }
        public static Light sun { get => World.Current.Render.sun; set => World.Current.Render.sun = value; }
    }

    public static class WorldRender
    {
        extension(World world)
        {
            /// <summary>The world's look: ambient light, fog, sky, sun and quality.</summary>
            public RenderState Render => world.Service<RenderState>();
        }
    }

    public sealed class RenderState
    {
        public Color ambient = new Color(0.45f, 0.47f, 0.52f, 1f);
        public bool fog = true;
        public Color fogColor = new Color(0.72f, 0.8f, 0.9f, 1f);
        public float fogStart = 80f, fogEnd = 400f;
        public Material skybox = new Material(new Color(0.36f, 0.58f, 0.86f, 1f), "Day Sky") { emission = new Color(0.78f, 0.86f, 0.93f, 1f) };
        public Light sun;
        /// <summary>0 "Very Low" … 5 "Ultra"; the desktop picks draw distance and detail from it.</summary>
        public int qualityLevel = 5;
        /// <summary>Fraction of the window's pixels the 3D view is drawn at.</summary>
        public float resolutionScale = 1f;
    }

    public static class QualitySettings
    {
        public static readonly string[] names = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };
        public static int GetQualityLevel() => World.Current.Render.qualityLevel;
        public static void SetQualityLevel(int level, bool applyExpensiveChanges = true) =>
            World.Current.Render.qualityLevel = System.Math.Clamp(level, 0, names.Length - 1);
    }
}
