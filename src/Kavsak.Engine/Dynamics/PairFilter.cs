using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>
    /// Which shape pairs the engine may turn into contacts: not triggers (those are found by the trigger
    /// pass), not two things that cannot move, not layers kept apart, ignored pairs, bodies that do not
    /// detect collisions, or two bodies a joint holds without collision. The engine asks every step, from its
    /// worker threads when it steps on several: the filter only reads.
    /// </summary>
    internal sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld world;

        public PairFilter(PhysicsWorld world) { this.world = world; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner; var b = sb.Owner;
            if (a.isTrigger || b.isTrigger) return false;
            var ja = ((RigidBodyShape)proxyA).RigidBody; var jb = ((RigidBodyShape)proxyB).RigidBody;
            if (ja == null || jb == null) return false;
            if (ja.MotionType != MotionType.Dynamic && jb.MotionType != MotionType.Dynamic) return false;
            var ra = a.body; var rb = b.body;
            if (ra != null && !ra.detectCollisions || rb != null && !rb.detectCollisions) return false;
            if (!world.PairAllowed(a, b)) return false;
            return !world.Joined(ja, jb);
        }
    }
}
