using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    [Flags]
    public enum CollisionFlags
    {
        None = 0,
        Sides = 1,
        Above = 2,
        Below = 4,
        CollidedSides = 1,
        CollidedAbove = 2,
        CollidedBelow = 4,
    }

    /// <summary>What a character mover ran into during a Move; sent as the message "OnControllerColliderHit".</summary>
    public sealed class ControllerColliderHit
    {
        public CharacterController controller;
        public Collider collider;
        public Vector3 point;
        public Vector3 normal;
        public Vector3 moveDirection;
        public float moveLength;
        public GameObject gameObject => collider != null ? collider.gameObject : null;
        public Transform transform => collider != null ? collider.transform : null;
        public Rigidbody rigidbody => collider != null ? collider.attachedRigidbody : null;
    }

    /// <summary>
    /// An upright capsule that moves where it is told and stops at what is solid: it slides along
    /// walls, walks up slopes up to slopeLimit and steps up to stepOffset. It pushes nothing; bodies,
    /// rays and triggers treat it as a solid capsule. Switched off, it neither moves nor blocks.
    /// </summary>
    [MovesTransform]
    public sealed class CharacterController : Collider
    {
        public Vector3 center;
        public float radius = 0.5f;
        public float height = 2f;
        public float stepOffset = 0.3f;
        public float slopeLimit = 45f;
        public float skinWidth = 0.08f;
        public float minMoveDistance = 0.001f;
        public bool detectCollisions = true;
        public bool enableOverlapRecovery = true;

        private CollisionFlags flags;
        private Vector3 lastVelocity;
        private float fallSpeed;
        private readonly List<Collider> near = new List<Collider>();
        private readonly List<ContactData> touch = new List<ContactData>();
        private readonly List<ControllerColliderHit> hits = new List<ControllerColliderHit>();

        private Vector3 pressVelocity;
        private int pressFrame = -1;

        [DumpRead] public bool isGrounded => (flags & CollisionFlags.Below) != 0;
        [DumpRead] public Vector3 velocity => lastVelocity;
        public CollisionFlags collisionFlags => flags;

        internal override WorldShape BuildShape() => ShapeAt(transform.position);

        private WorldShape ShapeAt(Vector3 position)
        {
            var s = transform.lossyScale;
            float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.x), MathF.Abs(s.z));
            float h = MathF.Max(2f * r, MathF.Abs(height * s.y));
            var c = position + transform.rotation * Vector3.Scale(center, s);
            var half = Vector3.up * (h * 0.5f - r);
            return WorldShape.Capsule(c - half, c + half, r);
        }

        /// <summary>Moves at a speed on the ground plane; gravity pulls while it is in the air.</summary>
        public bool SimpleMove(Vector3 speed)
        {
            float dt = Time.deltaTime;
            var g = Physics.gravity.y;
            if (isGrounded) fallSpeed = 0f;
            fallSpeed += g * dt;
            var motion = new Vector3(speed.x, 0f, speed.z) * dt + Vector3.up * (fallSpeed * dt);
            Move(motion);
            return isGrounded;
        }

        public CollisionFlags Move(Vector3 motion)
        {
            if (!isActiveAndEnabled) return CollisionFlags.None;
            var world = World.Current.Service<PhysicsWorld>();
            world.SyncTransforms(false);
            var start = transform.position;
            float moveDt = Time.deltaTime;
            pressFrame = World.Current.Clock.frameCount;
            pressVelocity = moveDt > 0f ? new Vector3(motion.x / moveDt, 0f, motion.z / moveDt) : Vector3.zero;
            if (motion.sqrMagnitude < minMoveDistance * minMoveDistance)
            {
                lastVelocity = Vector3.zero;
                return flags;
            }

            var horizontal = new Vector3(motion.x, 0f, motion.z);
            var pos = start;
            hits.Clear();
            var f = Slide(world, ref pos, motion, out _);
            float wanted = horizontal.magnitude;
            float made = Horizontal(pos - start);
            if ((f & CollisionFlags.Sides) != 0 && stepOffset > 0f && wanted > 1e-4f && made < wanted * 0.9f && motion.y <= 1e-4f)
            {
                // blocked: try lifting over it, as a foot steps onto a kerb
                var p = start;
                Slide(world, ref p, Vector3.up * stepOffset, out _);
                float lifted = p.y - start.y;
                var sf = Slide(world, ref p, horizontal, out _);
                var df = Slide(world, ref p, Vector3.down * (lifted + skinWidth) + Vector3.up * motion.y, out bool walkable);
                float made2 = Horizontal(p - start);
                if ((df & CollisionFlags.Below) != 0 && walkable && made2 > made + 0.005f && p.y - start.y > 0.01f && p.y - start.y <= stepOffset + 0.01f)
                {
                    pos = p;
                    f = (sf & CollisionFlags.Sides) | df;
                }
            }
            transform.position = pos;
            flags = f;
            float dtime = Time.deltaTime;
            lastVelocity = dtime > 0f ? (pos - start) / dtime : Vector3.zero;
            if (isGrounded) fallSpeed = 0f;
            if (hits.Count > 0)
            {
                // the scripts on the mover hear what it ran into, once per collider
                var len = motion.magnitude;
                foreach (var h in hits.ToArray())
                {
                    h.moveDirection = motion / len; h.moveLength = len;
                    // a body at rest never sees the mover come (the mover has no speed in the engine): the touch is
                    // a contact for both sides all the same
                    if (h.collider.body != null) world.MoverTouched(this, h.collider, h.point, -h.normal);
                    gameObject.SendMessage("OnControllerColliderHit", h);
                }
            }
            return f;
        }

        /// <summary>
        /// The speed the mover meets what it touches with: the ground speed it was last asked to go (it stops at a body
        /// rather than moving it, so what it made would read as nothing) and the height it made. Still when it was
        /// not moved in the last frame.
        /// </summary>
        internal Vector3 ImpactVelocity => World.Current.Clock.frameCount - pressFrame <= 1 ? new Vector3(pressVelocity.x, lastVelocity.y, pressVelocity.z) : Vector3.zero;

        /// <summary>True when a point lies on the rim of a box's top face that is flat enough to stand on (a kerb's edge).</summary>
        private static bool EdgeOfWalkableTop(Collider c, Vector3 point, float cosLimit)
        {
            var s = c.CurrentShape();
            if (s.kind != ShapeKind.Box) return false;
            int best = 0; float up = -2f; float sign = 1f;
            for (int i = 0; i < 3; i++)
            {
                float d = s.Axis(i).y;
                if (MathF.Abs(d) > up) { up = MathF.Abs(d); best = i; sign = d >= 0 ? 1f : -1f; }
            }
            if (up < cosLimit) return false;
            var n = s.Axis(best) * sign;
            var top = s.center + n * s.half[best];
            return Vector3.Dot(point - top, n) > -0.03f;
        }

        private void Record(Collider c, Vector3 point, Vector3 normal)
        {
            foreach (var h in hits) if (h.collider == c) return;
            hits.Add(new ControllerColliderHit { controller = this, collider = c, point = point, normal = normal });
        }

        private static Bounds Reach(Bounds b, float margin) { b.extents += Vector3.one * margin; return b; }

        private static float Horizontal(Vector3 v) => MathF.Sqrt(v.x * v.x + v.z * v.z);

        /// <summary>Moves in small pieces, pushing out of whatever it meets and sliding along it.</summary>
        private CollisionFlags Slide(PhysicsWorld world, ref Vector3 pos, Vector3 motion, out bool landedWalkable)
        {
            var f = CollisionFlags.None;
            landedWalkable = false;
            float cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad);
            var shape = ShapeAt(pos);
            float len = motion.magnitude;
            int pieces = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(0.05f, shape.radius * 0.5f)), 1, 64);
            var step = motion / pieces;

            var box = shape.bounds;
            box.Encapsulate(ShapeAt(pos + motion).bounds);
            box.extents += Vector3.one * (skinWidth + 0.05f);
            near.Clear();
            world.Gather(box, world.CollisionMaskOf(gameObject.layer), false, transform, near);

            for (int i = 0; i < pieces; i++)
            {
                pos += step;
                for (int iter = 0; iter < 4; iter++)
                {
                    bool pushed = false;
                    foreach (var c in near)
                    {
                        if (!c.isActiveAndEnabled || c == this) continue;
                        shape = ShapeAt(pos);
                        if (!Reach(shape.bounds, 0.002f).Intersects(PhysicsWorld.PlacedBounds(c))) continue;
                        touch.Clear();
                        if (PhysicsWorld.CapsuleContact(shape, c, 0.002f, out var point)) touch.Add(point);
                        // flags from every point, but only the deepest pushes: the points of one shape overlap in what they ask
                        int deepest = -1; float most = 1e-4f;
                        for (int ti = 0; ti < touch.Count; ti++) if (-touch[ti].separation > most) { most = -touch[ti].separation; deepest = ti; }
                        for (int ti = 0; ti < touch.Count; ti++)
                        {
                            var k = touch[ti];
                            var outDir = -k.normal; // from the other shape towards us
                            Record(c, k.point, outDir);
                            float depth = -k.separation;
                            if (ti != deepest) depth = 0f;
                            float feet = shape.a.y - shape.radius;
                            bool kerb = outDir.y > 0.05f && k.point.y - feet <= stepOffset + 0.01f && EdgeOfWalkableTop(c, k.point, cosLimit);
                            if (outDir.y > cosLimit - 1e-4f || kerb)
                            {
                                f |= CollisionFlags.Below;
                                landedWalkable = true;
                                if (depth <= 0f) continue;
                                // stand on it: rise straight up so slopes do not slide us sideways
                                pos.y += depth / MathF.Max(outDir.y, 0.2f);
                                pushed = true;
                            }
                            else if (outDir.y < -0.3f)
                            {
                                f |= CollisionFlags.Above;
                                if (depth <= 0f) continue;
                                pos += outDir * depth;
                                if (step.y > 0f) step.y = 0f;
                                pushed = true;
                            }
                            else
                            {
                                f |= CollisionFlags.Sides;
                                if (depth <= 0f) continue;
                                // too steep to stand on: a wall that neither lifts nor lowers us
                                var flat = new Vector3(outDir.x, 0f, outDir.z);
                                float fl = flat.magnitude;
                                if (fl < 1e-4f) { pos += outDir * depth; }
                                else
                                {
                                    flat /= fl;
                                    pos += flat * (depth / MathF.Max(fl, 0.3f));
                                    float into = Vector3.Dot(step, flat);
                                    if (into < 0f) step -= flat * into;
                                }
                                pushed = true;
                            }
                        }
                    }
                    if (!pushed) break;
                }
            }
            // a skin's width below still counts as standing
            if ((f & CollisionFlags.Below) == 0 && motion.y <= 0f)
            {
                var probe = ShapeAt(pos + Vector3.down * skinWidth);
                foreach (var c in near)
                {
                    if (!c.isActiveAndEnabled || c == this) continue;
                    if (!Reach(probe.bounds, 0f).Intersects(PhysicsWorld.PlacedBounds(c))) continue;
                    if (PhysicsWorld.CapsuleContact(probe, c, 0f, out var k) && -k.normal.y > cosLimit - 1e-4f && k.separation <= 0f) { f |= CollisionFlags.Below; landedWalkable = true; }
                }
            }
            return f;
        }
    }
}
