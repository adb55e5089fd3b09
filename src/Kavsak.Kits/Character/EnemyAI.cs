using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;

namespace Kavsak.Kits.Character
{
    public enum AIAction { Idle, Chase, Engage, Flee }
    public enum AICondition { Always, TargetSeen, TargetLost, InAttackRange, OutOfAttackRange, LowHealth }

    public sealed class FsmTransition
    {
        public AICondition condition = AICondition.TargetSeen;
        public string to = "";
    }

    public sealed class FsmState
    {
        public string name = "Idle";
        public AIAction action = AIAction.Idle;
        public List<FsmTransition> transitions = new List<FsmTransition>();
    }

    /// <summary>A finite-state behaviour: states with an action each and the conditions that leave them.</summary>
    public sealed class FsmBehaviour
    {
        public string name = "Fighter";
        public List<FsmState> states = new List<FsmState>();

        public FsmState Get(string stateName)
        {
            foreach (var s in states) if (s.name == stateName) return s;
            return null;
        }

        /// <summary>Waits until it sees the target, then fights until it loses it.</summary>
        public static FsmBehaviour Fighter()
        {
            var b = new FsmBehaviour();
            b.states.Add(new FsmState { name = "Idle", action = AIAction.Idle, transitions = { new FsmTransition { condition = AICondition.TargetSeen, to = "Combat" } } });
            b.states.Add(new FsmState { name = "Combat", action = AIAction.Engage, transitions = { new FsmTransition { condition = AICondition.TargetLost, to = "Idle" } } });
            return b;
        }
    }

    /// <summary>Runs an enemy's behaviour; the behaviour can be swapped at run time (a citizen turning hostile takes one).</summary>
    public sealed class BehaviourController : MonoBehaviour
    {
        public FsmBehaviour behaviour;
        public string currentState = "";

        public FsmBehaviour Behaviour => behaviour ??= FsmBehaviour.Fighter();

        public void SetBehaviour(FsmBehaviour b) { behaviour = b; currentState = ""; }

        /// <summary>Follows the first transition whose condition holds and returns the action of the state reached.</summary>
        public AIAction Decide(System.Func<AICondition, bool> holds)
        {
            var b = Behaviour;
            var s = b.Get(currentState);
            if (s == null)
            {
                if (b.states.Count == 0) return AIAction.Idle;
                s = b.states[0];
                currentState = s.name;
            }
            foreach (var t in s.transitions)
            {
                if (!holds(t.condition)) continue;
                var next = b.Get(t.to);
                if (next == null) continue;
                s = next;
                currentState = next.name;
                break;
            }
            return s.action;
        }
    }

    /// <summary>
    /// What every kit enemy shares: its own health (damage and death events), a target, sight from its
    /// detection point, and walking to a point on the navigation layer.
    /// </summary>
    public abstract class EnemyAI : Health
    {
        public Transform currentTarget;
        /// <summary>The eyes: sight lines start here.</summary>
        public Transform detectionPoint;
        public float maxDetectDistance = 20f;
        /// <summary>Seen targets are remembered for this long after losing sight.</summary>
        public float memoryTime = 4f;
        public float walkSpeed = 1.5f;
        public float chaseSpeed = 3.8f;
        public float turnSpeed = 8f;
        public int sightBlockers = LayerMask.GetMask("Default", "Building", "Ground", "Vehicle", "Prop");
        /// <summary>Degrees of the cone the eyes see in; a target close enough is noticed from any side.</summary>
        public float fieldOfView = 150f;
        public float noticeDistance = 3f;
        /// <summary>How many enemies may attack the same target at once; the others wait their turn.</summary>
        public int attackersAtOnce = 2;
        /// <summary>Seconds an attacker keeps its turn, and the rest it takes before it asks again.</summary>
        public float turnLength = 2.5f;
        public float turnRest = 1.5f;
        /// <summary>Seconds a hit stops the enemy (its swing is broken off) and the distance it is knocked back.</summary>
        public float staggerTime = 0.45f;
        public float knockBack = 0.5f;
        private float staggerUntil = float.NegativeInfinity;
        private Vector3 knockDirection;
        private float lastSeen = float.NegativeInfinity;
        private float fallSpeed;
        private Vector3 askedFor;
        private float nextPath;
        protected KitAnimation anim;
        protected BehaviourController brain;
        protected CharacterController body;
        protected NavMeshAgent agent;

        [DumpRead] public bool targetSeen => Time.time - lastSeen <= memoryTime && currentTarget != null;
        [DumpRead] public string state => brain != null ? brain.currentState : "";
        [DumpRead] public bool staggered => Time.time < staggerUntil;

        /// <summary>True while this enemy has its turn at its target (asks for one when a place is free).</summary>
        protected bool HasTurn() => currentTarget != null && CombatTurns.Ask(this, currentTarget, attackersAtOnce, turnLength, turnRest);

        protected override void Awake()
        {
            base.Awake();
            anim = KitAnimation.For(gameObject);
            brain = GetComponent<BehaviourController>() ?? gameObject.AddComponent<BehaviourController>();
            body = CharacterBody.Ensure(gameObject);
            agent = GetComponent<NavMeshAgent>();
            if (agent != null)
            {
                // the agent plans and steers; the character mover does the walking, so walls and steps still hold
                agent.updatePosition = false;
                agent.updateRotation = false;
            }
        }

        /// <summary>On a baked walkable area: paths round buildings instead of walking straight at the target.</summary>
        public bool OnNavMesh => agent != null && agent.isActiveAndEnabled && agent.isOnNavMesh;

        public void SetCurrentTarget(Transform t) { currentTarget = t; lastSeen = Time.time; }

        /// <summary>Enemies within earshot of a shot turn on the shooter.</summary>
        public static void Alert(Vector3 at, float radius, Transform source)
        {
            if (source == null) return;
            foreach (var c in Physics.OverlapSphere(at, radius, LayerMask.GetMask("Enemy"), QueryTriggerInteraction.Ignore))
            {
                var ai = c.GetComponentInParent<EnemyAI>();
                if (ai != null && !ai.isDead && ai.isActiveAndEnabled) ai.SetCurrentTarget(source);
            }
        }

        protected Vector3 Eyes => detectionPoint != null ? detectionPoint.position : transform.position + Vector3.up * 1.6f;

        protected float TargetDistance => currentTarget != null ? Vector3.Distance(transform.position, currentTarget.position) : float.PositiveInfinity;

        private bool TargetAlive()
        {
            if (currentTarget == null || !currentTarget.gameObject.activeInHierarchy) return false;
            var h = currentTarget.GetComponent<Health>();
            return h == null || !h.isDead;
        }

        /// <summary>A clear line from the eyes to the target's chest within reach.</summary>
        public bool CanSeeTarget()
        {
            if (!TargetAlive()) return false;
            var to = currentTarget.position + Vector3.up * 1.2f - Eyes;
            float d = to.magnitude;
            if (d > maxDetectDistance) return false;
            var flat = new Vector3(to.x, 0f, to.z);
            if (d > noticeDistance && flat.sqrMagnitude > 1e-6f && Vector3.Angle(transform.forward, flat) > fieldOfView * 0.5f && !targetSeen) return false;
            return !KitRays.FirstHit(Eyes, to / Mathf.Max(d, 1e-4f), d, sightBlockers, transform, out var hit) || hit.transform.IsChildOf(currentTarget);
        }

        protected abstract float AttackRange { get; }
        protected abstract void Engage(float dt);

        protected bool Holds(AICondition c)
        {
            switch (c)
            {
                case AICondition.Always: return true;
                case AICondition.TargetSeen: return targetSeen;
                case AICondition.TargetLost: return !targetSeen;
                case AICondition.InAttackRange: return TargetDistance <= AttackRange;
                case AICondition.OutOfAttackRange: return TargetDistance > AttackRange;
                case AICondition.LowHealth: return currentHealth < maxHealth * 0.25f;
            }
            return false;
        }

        protected override void Update()
        {
            if (isDead) return;
            float dt = Time.deltaTime;
            if (dt <= 0f) return;
            if (staggered)
            {
                // reeling from a hit: pushed back, no swing, no steering
                float left = staggerUntil - Time.time;
                Step(knockDirection * (knockBack / Mathf.Max(staggerTime, 0.05f)) * (left > 0f ? 1f : 0f) * dt, dt);
                return;
            }
            if (currentTarget == null) { var p = GameObject.FindWithTag("Player"); if (p != null) currentTarget = p.transform; }
            if (!TargetAlive()) lastSeen = float.NegativeInfinity;
            else if (CanSeeTarget()) lastSeen = Time.time;
            var action = brain.Decide(Holds);
            switch (action)
            {
                case AIAction.Idle: Stand(dt); break;
                case AIAction.Chase: if (currentTarget != null) MoveTowards(currentTarget.position, chaseSpeed, dt, 1f); break;
                case AIAction.Engage: Engage(dt); break;
                case AIAction.Flee: if (currentTarget != null) MoveTowards(transform.position * 2f - currentTarget.position, chaseSpeed, dt, 0f); break;
            }
        }

        /// <summary>Damage from an unseen attacker makes the enemy turn on it.</summary>
        public override void TakeDamage(Damage damage)
        {
            float before = currentHealth;
            base.TakeDamage(damage);
            if (isDead || damage == null || currentHealth >= before) return;
            if (damage.hitReaction && staggerTime > 0f) Stagger(damage);
            if (damage.sender != null && damage.sender.CompareTag("Player")) { SetCurrentTarget(damage.sender); anim.Trigger("Hit"); }
        }

        // a hit breaks off the swing being wound up and knocks the enemy back a little, away from the blow
        private void Stagger(Damage damage)
        {
            staggerUntil = Time.time + staggerTime;
            var melee = GetComponent<MeleeManager>();
            if (melee != null) melee.Interrupt();
            var from = damage.sender != null ? damage.sender.position : damage.hitPosition;
            var away = transform.position - from; away.y = 0f;
            knockDirection = away.sqrMagnitude > 1e-4f ? away.normalized : -transform.forward;
        }

        protected void Stand(float dt)
        {
            if (agent != null && agent.isActiveAndEnabled && agent.hasPath) agent.ResetPath();
            Step(Vector3.zero, dt);
        }

        protected void Face(Vector3 point, float dt)
        {
            var dir = point - transform.position;
            dir.y = 0f;
            if (dir.sqrMagnitude < 1e-6f) return;
            transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(dir.normalized), Mathf.Clamp01(turnSpeed * dt));
        }

        /// <summary>Walks towards a point (along the nav mesh where there is one) and stops <paramref name="stopAt"/> short of it.</summary>
        protected void MoveTowards(Vector3 point, float speed, float dt, float stopAt, bool face = true)
        {
            var flat = point - transform.position;
            flat.y = 0f;
            float d = flat.magnitude;
            if (d <= stopAt) { if (face) Face(point, dt); Stand(dt); return; }
            Vector3 step;
            if (OnNavMesh && Path(point, speed, stopAt))
            {
                step = agent.nextPosition - transform.position;
                step.y = 0f;
                if (face) Face(agent.hasPath ? agent.steeringTarget : point, dt);
            }
            else
            {
                step = flat / d * Mathf.Min(speed * dt, d - stopAt);
                if (face) Face(point, dt);
            }
            Step(step, dt);
        }

        // asks for a new path only when the goal has moved or the old one is stale, so a crowd stays cheap
        private bool Path(Vector3 point, float speed, float stopAt)
        {
            agent.speed = speed;
            agent.acceleration = speed * 4f;
            agent.stoppingDistance = stopAt;
            agent.isStopped = false;
            if ((point - askedFor).sqrMagnitude > 0.6f || Time.time >= nextPath || !agent.hasPath && !agent.pathPending)
            {
                askedFor = point;
                nextPath = Time.time + 0.75f;
                if (!agent.SetDestination(point)) return false;
            }
            return true;
        }

        /// <summary>Moves the body on the character mover, with gravity, and keeps the agent where the body is.</summary>
        private void Step(Vector3 planar, float dt)
        {
            fallSpeed = Mathf.Max(-30f, fallSpeed - 20f * dt);
            var motion = planar + Vector3.up * (fallSpeed * dt);
            if (body != null && body.isActiveAndEnabled)
            {
                var flags = body.Move(motion);
                if ((flags & CollisionFlags.Below) != 0) fallSpeed = -2f;
                var v = body.velocity;
                KitAnimation.Speed(anim, new Vector3(v.x, 0f, v.z).magnitude);
            }
            else
            {
                transform.position += planar;
                KitAnimation.Speed(anim, dt > 0f ? planar.magnitude / dt : 0f);
            }
            if (agent != null && agent.isActiveAndEnabled && agent.isOnNavMesh) agent.nextPosition = transform.position;
        }

        protected override void OnDeath(Damage lastHit)
        {
            anim.Trigger("Death");
            CombatTurns.Leave(this);
            var melee = GetComponent<MeleeManager>();
            if (melee != null) melee.enabled = false;
            // a body on the floor neither blocks the living nor stops bullets
            if (agent != null) agent.enabled = false;
            if (body != null) body.enabled = false;
        }
    }
}
