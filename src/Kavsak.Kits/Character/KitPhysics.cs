/*
 * Answers ray, overlap and movement questions by scanning the scene's objects and doing the
 * geometry itself. FirstHit is the core: it tests each solid's box with RayBox, then each
 * character with RayBody, and shortens the range with every hit so that the nearest wins. Move and
 * Grounded call it with WorldMask and take only a MeshRenderer as wall or floor, while Overlap
 * goes through the Health components directly. Nothing is cached, so every call costs a new scan
 * of the scene.
 */
using System.Collections.Generic;
using Kavsak.Engine;

namespace Kavsak.Kits.Character
{
    /// <summary>
    /// Filled by FirstHit and left at its default when nothing is hit, so read it only after a true
    /// result.
    /// </summary>
    public struct KitHit
    {
        /// <summary>What was hit: a solid's renderer or a character's damage receiver.</summary>
        public Component collider;
        /// <summary>
        /// Origin plus the normalised direction times distance.
        /// </summary>
        public Vector3 point;
        /// <summary>
        /// For a box, the face the ray entered, or zero if the ray began inside; for a character,
        /// simply the reversed ray direction.
        /// </summary>
        public Vector3 normal;
        /// <summary>
        /// Measured from the ray's origin, and 0 when it starts inside the target.
        /// </summary>
        public float distance;
    }

    /// <summary>
    /// All false until Move finds contact.
    /// </summary>
    public struct MoveResult
    {
        /// <summary>
        /// Set only when the motion points down; level motion leaves it false even on a floor.
        /// </summary>
        public bool grounded;
        public bool hitCeiling;
        public bool hitSides;
    }

    /// <summary>
    /// The kit's questions to the world, in one place. Solids are the box meshes of the scene (buildings,
    /// ground, props) and characters are upright capsules around their damage receivers.
    /// </summary>
    internal static class KitPhysics
    {
        /// <summary>
        /// Shared by RayBody, Overlap and Move, so a change alters both aiming and walking.
        /// </summary>
        public const float BodyRadius = 0.35f;
        /// <summary>
        /// Measured up from the transform's position, which is taken as the feet.
        /// </summary>
        public const float BodyHeight = 1.8f;

        private static bool Solid(MeshRenderer r, int mask)
        {
            if (r.mesh != "cube" || !r.isActiveAndEnabled) return false;
            var go = r.gameObject;
            // Layer 3, for example, is tested with bit 8.
            if ((mask & (1 << go.layer)) == 0) return false;
            // a character's own meshes are not walls
            return go.GetComponentInParent<IDamageReceiver>() == null;
        }

        private static Bounds BoxOf(MeshRenderer r)
        {
            var t = r.transform;
            var s = t.lossyScale;
            // A mirrored object has negative scale, and half sizes must stay positive.
            var half = new Vector3(Mathf.Abs(s.x), Mathf.Abs(s.y), Mathf.Abs(s.z)) * 0.5f;
            // boxes turned about the vertical axis get the bounds of their turned footprint
            var rot = t.rotation;
            var ax = rot * new Vector3(half.x, 0f, 0f);
            var ay = rot * new Vector3(0f, half.y, 0f);
            var az = rot * new Vector3(0f, 0f, half.z);
            // Sums each turned half axis's reach: a 4 by 1 by 2 box turned 45 degrees reaches 1.41
            // + 0.71 = 2.12 in both x and z.
            var ext = new Vector3(Mathf.Abs(ax.x) + Mathf.Abs(ay.x) + Mathf.Abs(az.x), Mathf.Abs(ax.y) + Mathf.Abs(ay.y) + Mathf.Abs(az.y), Mathf.Abs(ax.z) + Mathf.Abs(ay.z) + Mathf.Abs(az.z));
            return new Bounds(t.position, ext * 2f);
        }

        /// <summary>
        /// Narrows the stretch of ray that lies between the box's faces, axis by axis; an empty
        /// stretch is a miss.
        /// </summary>
        private static bool RayBox(Vector3 o, Vector3 d, Bounds b, float max, out float t, out Vector3 n)
        {
            t = 0f; n = Vector3.zero;
            float tmin = 0f, tmax = max;
            var mn = b.min; var mx = b.max;
            Vector3 nmin = Vector3.zero;
            for (int i = 0; i < 3; i++)
            {
                float oi = i == 0 ? o.x : i == 1 ? o.y : o.z;
                float di = i == 0 ? d.x : i == 1 ? d.y : d.z;
                float lo = i == 0 ? mn.x : i == 1 ? mn.y : mn.z;
                float hi = i == 0 ? mx.x : i == 1 ? mx.y : mx.z;
                // A ray parallel to these faces would divide by almost zero, so it only needs to
                // start between them.
                if (Mathf.Abs(di) < 1e-8f) { if (oi < lo || oi > hi) return false; continue; }
                float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
                float sign = -1f;
                // Keeps t1 as the entry. With faces at 2 and 3, a ray from 0 going up enters at 2
                // with normal -1; from 5 going down it enters at 3 with normal 1.
                if (t1 > t2) { var k = t1; t1 = t2; t2 = k; sign = 1f; }
                if (t1 > tmin) { tmin = t1; nmin = i == 0 ? new Vector3(sign, 0, 0) : i == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign); }
                if (t2 < tmax) tmax = t2;
                // Also rejects boxes behind the origin or beyond max.
                if (tmin > tmax) return false;
            }
            t = tmin; n = nmin;
            return true;
        }

        /// <summary>
        /// Solves for the body's circle seen from above, then checks the height at that point.
        /// </summary>
        private static bool RayBody(Vector3 o, Vector3 d, Transform body, float max, out float t)
        {
            // an upright capsule: nearest approach of the ray to the body's axis
            t = 0f;
            var p = body.position;
            var flatD = new Vector3(d.x, 0f, d.z);
            var rel = new Vector3(o.x - p.x, 0f, o.z - p.z);
            float a = flatD.sqrMagnitude;
            float tc;
            // A vertical ray has no flat part to solve, so the origin itself is tested.
            if (a < 1e-8f) { if (rel.magnitude > BodyRadius) return false; tc = 0f; }
            else
            {
                float b = Vector3.Dot(rel, flatD);
                float c = rel.sqrMagnitude - BodyRadius * BodyRadius;
                // From 5 away, heading straight in, a = 1, b = -5 and c = 24.88 give 0.1225, so
                // the entry is 5 - 0.35 = 4.65.
                float disc = b * b - a * c;
                if (disc < 0f) return false;
                tc = (-b - Mathf.Sqrt(disc)) / a;
                // A negative entry means the origin is inside (distance 0) or the body lies
                // behind, where the far root is negative too and is rejected next.
                if (tc < 0f) tc = c <= 0f ? 0f : (-b + Mathf.Sqrt(disc)) / a;
            }
            if (tc < 0f || tc > max) return false;
            float y = o.y + d.y * tc;
            if (y < p.y || y > p.y + BodyHeight) return false;
            t = tc;
            return true;
        }

        /// <summary>The nearest hit on the line that is not part of <paramref name="ignore"/>'s body.</summary>
        public static bool FirstHit(Vector3 origin, Vector3 direction, float range, int mask, Transform ignore, out KitHit hit)
        {
            hit = default;
            float best = range;
            bool found = false;
            // Makes t a true distance, comparable with range.
            direction = direction.normalized;
            foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
            {
                if (!Solid(r, mask)) continue;
                if (RayBox(origin, direction, BoxOf(r), best, out var t, out var n) && t <= best)
                { best = t; found = true; hit = new KitHit { collider = r, point = origin + direction * t, normal = n, distance = t }; }
            }
            foreach (var receiver in Bodies())
            {
                var c = (Component)receiver;
                if ((mask & (1 << c.gameObject.layer)) == 0) continue;
                // Skips the asker whether ignore is the character's root, a child of it or a
                // parent.
                if (ignore != null && (c.transform == ignore || ignore.IsChildOf(c.transform) || c.transform.IsChildOf(ignore))) continue;
                if (RayBody(origin, direction, c.transform, best, out var t) && t <= best)
                { best = t; found = true; hit = new KitHit { collider = c, point = origin + direction * t, normal = -direction, distance = t }; }
            }
            return found;
        }

        private static IEnumerable<IDamageReceiver> Bodies()
        {
            foreach (var h in EngineObject.FindObjectsOfType<Health>())
                if (h.isActiveAndEnabled && h.GetComponent<ThirdPersonController>() != null || h is EnemyAI) yield return h;
        }

        /// <summary>Damage receivers whose body reaches into the sphere.</summary>
        public static IEnumerable<Component> Overlap(Vector3 centre, float radius, int mask)
        {
            foreach (var h in EngineObject.FindObjectsOfType<Health>())
            {
                if ((mask & (1 << h.gameObject.layer)) == 0) continue;
                var p = h.transform.position;
                // The point of the body's upright axis nearest in height to the centre.
                float y = Mathf.Clamp(centre.y, p.y, p.y + BodyHeight);
                var axis = new Vector3(p.x, y, p.z);
                // A radius of 0.5 reaches bodies whose axis is within 0.85. Walls are not
                // considered.
                if ((axis - centre).magnitude <= radius + BodyRadius) yield return h;
            }
        }

        /// <summary>
        /// Lists the same layers as KitRays.WorldMask; keep the two in step.
        /// </summary>
        private static int WorldMask => LayerMask.GetMask("Default", "Ground", "Building", "Road", "Prop", "Vehicle");

        /// <summary>Moves a character, stopping at walls and standing on floors.</summary>
        public static MoveResult Move(GameObject body, Vector3 motion)
        {
            var res = new MoveResult();
            var t = body.transform;
            var pos = t.position;
            var flat = new Vector3(motion.x, 0f, motion.z);
            float len = flat.magnitude;
            // Guards the division by len below.
            if (len > 1e-6f)
            {
                var dir = flat / len;
                foreach (float h in new[] { 0.4f, 1.0f, 1.6f })
                {
                    // The ray starts at the body's axis, so the radius is added to the reach.
                    if (FirstHit(pos + Vector3.up * h, dir, len + BodyRadius, WorldMask, t, out var hit) && hit.collider is MeshRenderer)
                    {
                        // Stops the surface at the wall: a 0.5 step towards a wall 0.6 away
                        // becomes 0.25.
                        len = Mathf.Max(0f, hit.distance - BodyRadius);
                        res.hitSides = true;
                        // slide along the wall
                        var along = flat - hit.normal * Vector3.Dot(flat, hit.normal);
                        // Adds half of the motion parallel to the wall; head-on there is none.
                        flat = dir * len + along * 0.5f;
                        break;
                    }
                }
                if (!res.hitSides) flat = dir * len;
                // Applied before the vertical part, so the floor is looked for at the new place.
                pos += flat;
            }
            if (motion.y < 0f)
            {
                // Starting 0.5 above the feet also finds low steps, which pass under the lowest
                // wall ray at 0.4, and lifts the body onto them.
                if (FirstHit(pos + Vector3.up * 0.5f, Vector3.down, 0.5f - motion.y, WorldMask, t, out var ground) && ground.collider is MeshRenderer)
                {
                    pos.y = ground.point.y;
                    res.grounded = true;
                }
                else pos.y += motion.y;
            }
            else if (motion.y > 0f)
            {
                // Cast from the top of the head; on contact the height stays as it was.
                if (FirstHit(pos + Vector3.up * BodyHeight, Vector3.up, motion.y, WorldMask, t, out _)) res.hitCeiling = true;
                else pos.y += motion.y;
            }
            t.position = pos;
            return res;
        }

        /// <summary>Ground within that distance under the character's feet.</summary>
        public static bool Grounded(GameObject body, float distance)
        {
            var p = body.transform.position;
            // Starts 0.3 up so that a floor level with the feet is not missed; a distance of 0.1
            // gives a ray of 0.4.
            return FirstHit(p + Vector3.up * 0.3f, Vector3.down, 0.3f + distance, WorldMask, body.transform, out var hit) && hit.collider is MeshRenderer;
        }
    }
}
