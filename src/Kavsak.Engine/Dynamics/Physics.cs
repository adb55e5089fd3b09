/*
 * Gives scripts a static way into the physics of whichever world is current, together with the
 * value types its queries use. Each call on the static class looks up that world's PhysicsWorld
 * and forwards to it, so settings and results belong to the current world and nothing is stored
 * here. Overloads taking a Ray unpack it into origin and direction, and those without a hit result
 * discard it. Only the line test does work of its own, turning two points into a ray of limited
 * length.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>
    /// Handed on unchanged to the world's queries; UseGlobal is the default wherever a query takes
    /// this argument.
    /// </summary>
    public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

    /// <summary>
    /// A default value has a null collider, so test the query's bool, or the collider, before
    /// trusting the point, normal or distance.
    /// </summary>
    public struct RaycastHit
    {
        public Vector3 point;
        public Vector3 normal;
        public float distance;
        public Collider collider;

        /// <summary>
        /// Worked out from the collider on each read and not stored with the hit; a default hit
        /// gives null instead of throwing.
        /// </summary>
        public Transform transform => collider != null ? collider.transform : null;
        public Rigidbody rigidbody => collider != null ? collider.attachedRigidbody : null;

        /// <summary>
        /// Point and normal share a type, so swapping them at a call still compiles.
        /// </summary>
        internal static RaycastHit Make(Collider c, Vector3 point, Vector3 normal, float distance) =>
            new RaycastHit { collider = c, point = point, normal = normal, distance = distance };
    }

    /// <summary>Queries and settings of the current world's physics.</summary>
    public static class Physics
    {
        /// <summary>
        /// A mask with one bit set, not a layer number: 1 &lt;&lt; 2 is 4, the bit for layer 2.
        /// </summary>
        public const int IgnoreRaycastLayer = 1 << 2;
        public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
        public const int AllLayers = LayerMask.AllLayers;

        /// <summary>
        /// Fetched anew on each use and not cached, so a change of World.Current takes effect at
        /// the next call.
        /// </summary>
        private static PhysicsWorld W => World.Current.Service<PhysicsWorld>();

        /// <summary>
        /// Setting this changes the current world only; another world keeps its own value.
        /// </summary>
        public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }
        public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }
        /// <summary>Whether the physics step runs on the engine's worker threads; the run is the same either way.</summary>
        public static bool multithreaded { get => W.multithreaded; set => W.multithreaded = value; }

        public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
        /// <summary>
        /// The world answers whether the layers collide, so the result is negated to say whether
        /// they are ignored.
        /// </summary>
        public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !W.LayersCollide(layer1, layer2);
        public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
        /// <summary>Brings query shapes up to date with transforms moved since the last physics step.</summary>
        public static void SyncTransforms() => W.SyncTransforms(true);
        /// <summary>Runs one physics step by hand (tools and tests; the frame does this by itself).</summary>
        public static void Simulate(float step) => W.FixedStep(step);

        /// <summary>
        /// The third argument is a distance. An int mask passed there by position converts to float
        /// without complaint: Raycast(o, d, 4) looks 4 units far and keeps the default layers. Name
        /// the argument layerMask to give a mask alone.
        /// </summary>
        public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _, null);

        public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo, null);

        public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _, null);

        public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo, null);

        /// <summary>Every hit along the ray, nearest first.</summary>
        public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

        public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

        public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            Linecast(start, end, out _, layerMask, queryTriggerInteraction);

        /// <summary>
        /// Tests the segment between two points as a ray no longer than the gap between them. From
        /// (0,0,0) to (0,0,5), d has length 5, so the ray runs along (0,0,1) with a maximum
        /// distance of 5.
        /// </summary>
        public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        {
            var d = end - start;
            float len = d.magnitude;
            // Points this close give no usable direction, and equal ones would divide by zero
            // below, so the answer is a miss with an empty hit.
            if (len < 1e-6f) { hitInfo = default; return false; }
            return W.Raycast(start, d / len, len, layerMask, queryTriggerInteraction, out hitInfo, null);
        }

        public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

        /// <summary>
        /// Gathers the full overlap array just to see whether it is empty. Its default mask is
        /// DefaultRaycastLayers where OverlapSphere defaults to AllLayers, so pass the same mask to
        /// both when their answers must agree.
        /// </summary>
        public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

        /// <summary>A sphere swept along a direction; the first collider it touches.</summary>
        public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

        public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

        /// <summary>
        /// The second float is the distance, after the radius; the hit is dropped and only the yes
        /// or no comes back.
        /// </summary>
        public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
            W.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);
    }
}
