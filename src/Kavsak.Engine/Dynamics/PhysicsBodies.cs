using System;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>Placing colliders and bodies in the engine and moving their state across each step.</summary>
    public sealed partial class PhysicsWorld
    {
        private const float DefaultFriction = 0.6f;

        // ---- colliders ----

        private void Place(Collider c)
        {
            Unplace(c);
            if (!c.IsSolid) return;
            var shape = c.FreshShape();
            var owner = c is CharacterController ? null : c.GetComponentInParent<Rigidbody>();
            if (owner != null && owner.jbody != null)
            {
                // carried by the body: the shape is built with the body's mass, once the body knows all its colliders
                c.body = owner;
                owner.colliders.Add(c);
                owner.massDirty = true;
                return;
            }
            PlaceStatic(c, shape);
        }

        /// <summary>A collider on no body (or a character mover) stands as a static body of its own.</summary>
        private void PlaceStatic(Collider c, in WorldShape s)
        {
            var jb = engine.CreateRigidBody();
            jb.Tag = c;
            jb.MotionType = MotionType.Static;
            // placed before the shape goes in, so the tree files it once
            jb.Position = s.center.J();
            jb.Orientation = s.Orientation.J();
            var shape = JitterShapes.Plain(c, s);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            jb.Friction = c.sharedMaterial != null ? c.sharedMaterial.dynamicFriction : DefaultFriction;
            jb.Restitution = c.sharedMaterial != null ? c.sharedMaterial.bounciness : 0f;
            c.jshape = shape;
            c.holder = jb;
            c.frameSpec = SpecOf(s, Vector3.zero);
            byShape[shape.ShapeId] = c;
            staticCount++;
            c.placedAsTrigger = c.isTrigger;
            if (c.isTrigger) triggers.Add(c);
            c.movedHook ??= () => NoteMoved(c);
            c.transform.Moved += c.movedHook;
        }

        private void NoteMoved(Collider c)
        {
            if (c.moveQueued) return;
            c.moveQueued = true;
            moved.Add(c);
        }

        /// <summary>A static collider or a character mover was moved: follow it, or hand it to a body it now sits under.</summary>
        private void StaticMoved(Collider c)
        {
            if (!(c is CharacterController) && c.GetComponentInParent<Rigidbody>() is Rigidbody owner && owner.jbody != null) { Place(c); return; }
            var s = c.FreshShape();
            var spec = SpecOf(s, Vector3.zero);
            if (!spec.SameSize(c.frameSpec)) { Place(c); return; }
            c.holder.Position = s.center.J();
            c.holder.Orientation = s.Orientation.J();
        }

        private void Unplace(Collider c)
        {
            if (c.jshape == null)
            {
                if (c.body != null) { c.body.colliders.Remove(c); c.body.massDirty = true; c.body = null; }
                return;
            }
            byShape.Remove(c.jshape.ShapeId);
            if (c.body != null)
            {
                if (c.body.jbody != null && ReferenceEquals(c.holder, c.body.jbody)) c.body.jbody.RemoveShape(c.jshape, MassInertiaUpdateMode.Preserve);
                c.body.colliders.Remove(c);
                c.body.massDirty = true;
                c.body = null;
            }
            else
            {
                engine.Remove(c.holder);
                staticCount--;
                if (c.movedHook != null) c.transform.Moved -= c.movedHook;
            }
            if (c.placedAsTrigger) triggers.Remove(c);
            c.jshape = null;
            c.holder = null;
        }

        /// <summary>The collider's solid in the frame of its body's transform (position and turn, no scale).</summary>
        private static WorldShape LocalToBody(Collider c, Rigidbody b)
        {
            if (ReferenceEquals(c.transform, b.transform)) return c.LocalShape(b.transform.lossyScale);
            var w = c.CurrentShape();
            var inv = Quaternion.Inverse(b.transform.rotation);
            var o = b.transform.position;
            if (w.kind == ShapeKind.Box) return WorldShape.Box(inv * (w.center - o), inv * w.rotation, w.half);
            return WorldShape.Capsule(inv * (w.a - o), inv * (w.b - o), w.radius);
        }

        private static BodyFrameSpec SpecOf(in WorldShape s, Vector3 centreOfMass) => new BodyFrameSpec
        {
            kind = s.kind,
            dims = s.kind == ShapeKind.Box ? s.half : new Vector3(s.radius, s.HalfLength, 0f),
            translation = s.center - centreOfMass,
            turn = s.Orientation,
        };

        // ---- bodies ----

        private void PlaceBody(Rigidbody b)
        {
            var jb = engine.CreateRigidBody();
            jb.Tag = b;
            b.appliedDrag = b.appliedAngularDrag = b.appliedStep = float.NaN; // damping follows the drag at the first step
            jb.Friction = DefaultFriction;
            b.jbody = jb;
            b.massDirty = true;
            b.appliedMass = float.NaN;
            b.writtenPos = b.transform.position;
            b.writtenRot = b.transform.rotation;
            b.pulledVelocity = b.pulledAngular = Vector3.zero; // speeds given before placing count as set by hand
            b.appliedGravity = true;
            b.appliedCcd = false;
            b.appliedSleep = float.NaN;
            jb.Position = b.writtenPos.J();
            jb.Orientation = b.writtenRot.J();
        }

        private void UnplaceBody(Rigidbody b)
        {
            if (b.jbody == null) return;
            engine.Remove(b.jbody);
            b.jbody = null;
            b.appliedMass = float.NaN;
        }

        /// <summary>Colliders that left the body or moved on it, changed settings, and poses set by hand.</summary>
        private void SyncBody(Rigidbody b)
        {
            if (b.jbody == null) return;
            for (int i = b.colliders.Count - 1; i >= 0; i--)
            {
                var c = b.colliders[i];
                if (c.isTrigger != c.placedAsTrigger) { b.massDirty = true; continue; }
                if (!ReferenceEquals(c.transform, b.transform) && c.GetComponentInParent<Rigidbody>() != b)
                {
                    // moved out from under the body by a change of parent
                    Unplace(c);
                    Place(c);
                    continue;
                }
                if (!b.massDirty && c.jshape != null && !SpecOf(LocalToBody(c, b), b.centerOfMass).Near(c.frameSpec)) b.massDirty = true;
            }
            if (b.mass != b.appliedMass || b.isKinematic != b.appliedKinematic || b.constraints != b.appliedConstraints || b.inertiaTensor != b.appliedInertia)
                b.massDirty = true;
            if (b.massDirty) Rebuild(b);
            var jb = b.jbody;
            if (b.useGravity != b.appliedGravity) jb.AffectedByGravity = b.appliedGravity = b.useGravity;
            // sweeps for bodies asked to, and for any that would cross half its own thickness in a step
            float reach = b.velocity.magnitude * World.Current.Clock.fixedDeltaTime;
            bool ccd = b.collisionDetectionMode != CollisionDetectionMode.Discrete || reach > 0.5f * b.thickness;
            if (ccd != b.appliedCcd) jb.EnableCcd = b.appliedCcd = ccd;
            if (b.sleepThreshold != b.appliedSleep)
            {
                // the threshold is energy per unit mass: a speed of sqrt(2e), a turn of sqrt(8e) for a half-metre body
                b.appliedSleep = b.sleepThreshold;
                float e = MathF.Max(0f, b.sleepThreshold);
                jb.DeactivationThreshold = (MathF.Sqrt(8f * e), MathF.Sqrt(2f * e));
                jb.DeactivationTime = SleepAfter;
            }

            var p = b.transform.position;
            var q = b.transform.rotation;
            bool moved = p.x != b.writtenPos.x || p.y != b.writtenPos.y || p.z != b.writtenPos.z;
            if (moved || !q.Equals(b.writtenRot))
            {
                // placed by hand; a kinematic body instead travels there in the next step
                if (!b.isKinematic)
                {
                    if (!moved && jb.IsActive)
                    {
                        // only turned (a walker facing where it goes, every frame): an awake body's pose is the engine's to
                        // integrate and re-file this step anyway, so it is written in place, sparing a placement's re-filing
                        ref var data = ref jb.Data;
                        data.Orientation = q.J();
                        data.Position = (p + q * b.centerOfMass).J();
                    }
                    else
                    {
                        jb.Position = (p + q * b.centerOfMass).J();
                        jb.Orientation = q.J();
                        b.WakeUp();
                    }
                }
                b.writtenPos = p;
                b.writtenRot = q;
            }
        }

        /// <summary>Mass, centre of mass, inertia and every shape of the body, built again.</summary>
        private void Rebuild(Rigidbody b)
        {
            var jb = b.jbody;
            b.massDirty = false;
            b.UpdateMassProperties(b.colliders);
            var com = b.centerOfMass;
            float friction = DefaultFriction, bounce = 0f;
            bool material = false;
            foreach (var c in b.colliders)
            {
                if (c.jshape != null)
                {
                    byShape.Remove(c.jshape.ShapeId);
                    jb.RemoveShape(c.jshape, MassInertiaUpdateMode.Preserve);
                    if (c.placedAsTrigger) triggers.Remove(c);
                }
                var local = LocalToBody(c, b);
                var spec = SpecOf(local, com);
                var shape = JitterShapes.InFrame(c, local, spec);
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.jshape = shape;
                c.holder = jb;
                c.frameSpec = spec;
                c.placedAsTrigger = c.isTrigger;
                byShape[shape.ShapeId] = c;
                if (c.isTrigger) triggers.Add(c);
                if (!material && c.sharedMaterial != null) { material = true; friction = c.sharedMaterial.dynamicFriction; bounce = c.sharedMaterial.bounciness; }
            }
            jb.Friction = friction;
            jb.Restitution = bounce;
            b.thickness = Thinnest(b.colliders);

            if (b.isKinematic) jb.MotionType = MotionType.Kinematic;
            else
            {
                if (jb.MotionType != MotionType.Dynamic) jb.MotionType = MotionType.Dynamic;
                var I = b.LocalInertia;
                var inertia = JSymmetricMatrix.CreateScale(I.x, I.y, I.z);
                jb.SetMassInertia(in inertia, Math.Max(1e-6f, b.mass));
            }
            jb.AllowedMotion = Motion(b.constraints);
            b.writtenPos = b.transform.position;
            b.writtenRot = b.transform.rotation;
            jb.Position = (b.writtenPos + b.writtenRot * com).J();
            jb.Orientation = b.writtenRot.J();
            b.appliedMass = b.mass;
            b.appliedKinematic = b.isKinematic;
            b.appliedConstraints = b.constraints;
            b.appliedInertia = b.inertiaTensor;
        }

        /// <summary>The smallest extent of a body's solids: how far it may move in a step before it could pass through something.</summary>
        private static float Thinnest(System.Collections.Generic.List<Collider> list)
        {
            float t = float.PositiveInfinity;
            foreach (var c in list)
            {
                if (c.isTrigger || c.jshape == null) continue;
                var d = c.frameSpec.dims;
                t = MathF.Min(t, 2f * (c.frameSpec.kind == ShapeKind.Box ? MathF.Min(d.x, MathF.Min(d.y, d.z)) : d.x));
            }
            return float.IsFinite(t) ? t : 1f;
        }

        private static MotionAxes Motion(RigidbodyConstraints c)
        {
            var m = MotionAxes.All;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
            return m;
        }

        /// <summary>
        /// Gathered forces and speeds set by scripts go in; drag is the engine's damping, worked out for the step
        /// so that a step keeps 1 / (1 + drag dt) of the speed. Kinematic bodies get the speed that takes them
        /// where they were moved. The speeds before the step are kept for the impact speed of contacts.
        /// </summary>
        private void BeforeStep(Rigidbody b, float dt)
        {
            var jb = b.jbody;
            if (jb == null) return;
            if (b.drag != b.appliedDrag || b.angularDrag != b.appliedAngularDrag || dt != b.appliedStep)
            {
                b.appliedDrag = b.drag; b.appliedAngularDrag = b.angularDrag; b.appliedStep = dt;
                jb.Damping = (Damping(b.drag, dt), Damping(b.angularDrag, dt));
            }
            if (b.isKinematic)
            {
                var target = b.transform.position + b.transform.rotation * b.centerOfMass;
                var q = b.transform.rotation;
                var v = (target - jb.Position.V()) / dt;
                var dq = q * Quaternion.Inverse(jb.Orientation.Q());
                dq.ToAngleAxis(out float ang, out var axis);
                if (ang > 180f) ang -= 360f;
                var w = float.IsFinite(axis.x) && MathF.Abs(ang) > 1e-4f ? axis * (ang * Mathf.Deg2Rad / dt) : Vector3.zero;
                jb.Velocity = v.J();
                jb.AngularVelocity = w.J();
                if ((v.sqrMagnitude > 0f || w.sqrMagnitude > 0f) && !jb.IsActive) jb.SetActivationState(true);
                b.preVelocity = v; b.preAngular = w; b.preCentre = jb.Position.V();
                b.accumulatedForce = b.accumulatedTorque = Vector3.zero;
                b.wakeRequested = b.sleepRequested = false;
                return;
            }
            b.preCentre = jb.Position.V();
            if (b.sleepRequested)
            {
                jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero;
                jb.SetActivationState(false);
                b.sleepRequested = b.wakeRequested = false;
                b.accumulatedForce = b.accumulatedTorque = Vector3.zero;
                b.preVelocity = b.preAngular = Vector3.zero;
                return;
            }
            bool force = b.accumulatedForce.x != 0f || b.accumulatedForce.y != 0f || b.accumulatedForce.z != 0f;
            bool torque = b.accumulatedTorque.x != 0f || b.accumulatedTorque.y != 0f || b.accumulatedTorque.z != 0f;
            if (!force && !torque && b.velocity == b.pulledVelocity && b.angularVelocity == b.pulledAngular)
            {
                // nothing new: the engine carries on with its own speeds
                if (b.wakeRequested && !jb.IsActive) jb.SetActivationState(true);
                b.wakeRequested = false;
                b.preVelocity = b.velocity; b.preAngular = b.angularVelocity;
                return;
            }
            var vel = b.velocity;
            var spin = b.angularVelocity;
            if (force) vel += Vector3.Scale(b.accumulatedForce * (dt / Math.Max(1e-6f, b.mass)), b.LinearFactor());
            if (torque) spin += Vector3.Scale(b.InverseInertiaWorld(b.accumulatedTorque) * dt, b.AngularFactor());
            b.accumulatedForce = b.accumulatedTorque = Vector3.zero;
            if (b.constraints != RigidbodyConstraints.None)
            {
                vel = Vector3.Scale(vel, b.LinearFactor());
                spin = Vector3.Scale(spin, b.AngularFactor());
            }
            spin = Clamp(spin, b.maxAngularVelocity);
            jb.Velocity = vel.J();
            jb.AngularVelocity = spin.J();
            if (!jb.IsActive) jb.SetActivationState(true);
            b.wakeRequested = false;
            b.preVelocity = vel; b.preAngular = spin;
        }

        private static float Damping(float drag, float dt) => drag > 0f ? drag * dt / (1f + drag * dt) : 0f;

        private static Vector3 Clamp(Vector3 w, float max)
        {
            max = MathF.Max(0f, max);
            return w.sqrMagnitude > max * max ? w.normalized * max : w;
        }

        private static readonly TimeSpan SleepAfter = TimeSpan.FromSeconds(0.5);

        /// <summary>Poses and speeds come back from the engine; kinematic bodies stay where they were put.</summary>
        private void AfterStep(Rigidbody b)
        {
            var jb = b.jbody;
            if (jb == null || b.isKinematic) return;
            var jp = jb.Position; var jq = jb.Orientation;
            bool active = jb.IsActive;
            if (!active && jp.Equals(b.pulledPos) && jq.Equals(b.pulledRot) && b.pulledVelocity == Vector3.zero) return; // asleep where it lay
            b.pulledPos = jp; b.pulledRot = jq;
            var q = jq.Q();
            var p = jp.V() - q * b.centerOfMass;
            b.transform.SetPositionAndRotation(p, q);
            b.writtenPos = b.transform.position;
            b.writtenRot = b.transform.rotation;
            // a sleeping body is still
            b.velocity = b.pulledVelocity = active ? jb.Velocity.V() : Vector3.zero;
            var spin = active ? jb.AngularVelocity.V() : Vector3.zero;
            float max = MathF.Max(0f, b.maxAngularVelocity);
            if (spin.sqrMagnitude > max * max)
            {
                // contacts may spin a body past its cap; it holds from the next step on
                spin = spin.normalized * max;
                jb.AngularVelocity = spin.J();
            }
            b.angularVelocity = b.pulledAngular = spin;
        }
    }
}
