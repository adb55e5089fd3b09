using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Navigation;

namespace Kavsak.Kits.Sandbox
{
    /// <summary>
    /// Sends a navigation agent round a list of points, pausing at each; tells the animator (if any) to walk
    /// or stand. The arrival test is the agents' usual one: no path pending and within stopping distance.
    /// </summary>
    public sealed class PatrolWalker : MonoBehaviour
    {
        public NavMeshAgent agent;
        public Transform[] points = System.Array.Empty<Transform>();
        /// <summary>Index of the first point to walk to.</summary>
        public int startIndex;
        /// <summary>Seconds spent standing at each point before going on.</summary>
        public float waitSeconds = 1f;
        /// <summary>Counts as arrived within this distance, on top of the agent's stopping distance.</summary>
        public float arriveSlack = 0.2f;
        public Animator animator;

        [DumpRead] public int currentIndex { get; private set; } = -1;
        /// <summary>How many points have been reached since the start.</summary>
        [DumpRead] public int reachedCount { get; private set; }
        private float waitUntil = -1f;

        protected override void Awake()
        {
            if (agent == null) agent = GetComponent<NavMeshAgent>();
            if (animator == null) animator = GetComponentInChildren<Animator>();
        }

        protected override void Start()
        {
            if (points == null || points.Length == 0 || agent == null) { Debug.LogWarning("PatrolWalker: " + gameObject.name + " has no points or no agent"); enabled = false; return; }
            GoTo(((startIndex % points.Length) + points.Length) % points.Length);
        }

        private void GoTo(int index)
        {
            currentIndex = index;
            waitUntil = -1f;
            var p = points[index];
            if (p == null || !agent.SetDestination(p.position))
            {
                Debug.LogWarning("PatrolWalker: " + gameObject.name + " cannot reach point " + index);
                waitUntil = Time.time + System.MathF.Max(0.5f, waitSeconds); // try the next one after a while
                return;
            }
            animator?.SetTrigger("Walk");
        }

        private bool Arrived() =>
            !agent.pathPending && agent.remainingDistance <= agent.stoppingDistance + arriveSlack;

        protected override void Update()
        {
            if (currentIndex < 0) return;
            if (waitUntil >= 0f)
            {
                if (Time.time >= waitUntil) GoTo((currentIndex + 1) % points.Length);
                return;
            }
            if (!Arrived()) return;
            reachedCount++;
            agent.ResetPath();
            animator?.SetTrigger("Idle");
            waitUntil = Time.time + waitSeconds;
        }
    }
}
