using System.Collections;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.Animation;
using Kavsak.Kits.City;
using Kavsak.Kits.Character;
using Kavsak.Game.Core;

namespace Kavsak.Game.City
{
    /// <summary>
    /// A citizen's peaceful life: it walks between random points, dances, sits, goes home through its door and
    /// comes out again, makes a remark when the player bumps into it, and removes itself when far from the
    /// player and out of sight. Its reactions to violence and to cars are in NPC.Reactions.cs. Mission
    /// characters and foot officers are citizens too; a static one only lends its name and colour to dialogues.
    /// </summary>
    public sealed partial class NPC : MonoBehaviour, ICollisionEnterHandler
    {
        public bool dontDestroy;
        public bool callOthers;
        public bool addExpOnDead;
        public bool isStaticNPC;
        private bool notTalkable;
        private GameManager gameManager;
        public CitizenSystem cSystem;
        public Transform shooterEye;
        public string npcName = "";
        public string talkerColor = "#FFFFFF";
        public Sentence[] randomTalkStrings = new Sentence[0];
        public Sentence[] randomDanceTalkSrings = new Sentence[0];
        public Sentence[] randomSitTalkSrings = new Sentence[0];
        public Sentence badString = new Sentence();
        private Health health;
        public Transform homeTransform;
        public NpcAreas destinations;
        private NavMeshAgent agent;
        private Animator animator;
        private Transform currentDanceTransform, currentSitTransform;
        public NpcAction.States[] _states = new NpcAction.States[0];
        public NpcAction.States currentActionState;
        private int newStateIndex;
        private bool collider;
        public PlayerActions player;
        public GameObject bloodParticleFX, deadBloodParticleFX;
        public bool driver;
        public float distanceToSelfDestroy;
        private int countC;

        // counted in the spawner's number of citizens; cleared once it has left the city
        private CitizenSystem countedBy;

        /// <summary>Walking speed of the peaceful life.</summary>
        public const float WalkSpeed = 1.5f;
        /// <summary>Seconds a remark stays on screen (and the citizen ignores further bumps).</summary>
        public const float RemarkTime = 4f;
        public const float DefaultRemovalDistance = 200f;

        [DumpRead] public bool talkable => !notTalkable;
        [DumpRead] public bool contactLatched => collider;
        [DumpRead] public int farChecks => countC;
        [DumpRead] public string home => homeTransform != null ? homeTransform.gameObject.GetPath() : null;

        protected override void Awake()
        {
            if (isStaticNPC) return;
            if (destinations == null) destinations = FindObjectOfType<NpcAreas>();
            agent = GetComponent<NavMeshAgent>();
            animator = GetComponentInChildren<Animator>();
            health = GetComponent<Health>();
            gameManager = GameManager.Find();
            if (player == null) player = FindObjectOfType<PlayerActions>();
            CitizenBody.SetUpLayers();
            if (homeTransform == null) ChooseHome();
        }

        protected override void Start()
        {
            if (isStaticNPC) return;
            if (cSystem == null) cSystem = FindObjectOfType<CitizenSystem>();
            if (agent != null && agent.isOnNavMesh || driver)
            {
                bool officerOnDuty = GetComponent<PoliceMan>() != null && player != null && player.playerIsWanted;
                if (officerOnDuty || driver) return;
                Invoke(nameof(SetActionState), Random.Range(0f, 0.5f));
            }
            else
            {
                LeaveCity();
                Destroy(gameObject);
            }
        }

        /// <summary>Gives the citizen a district to live in, and a home there when it has none yet.</summary>
        public void SetDestinations(NpcAreas areas)
        {
            destinations = areas;
            if (homeTransform == null) ChooseHome();
        }

        // the district's home nearest to where the citizen appeared
        private void ChooseHome()
        {
            if (destinations == null || destinations.homeTransforms == null) return;
            float best = float.PositiveInfinity;
            foreach (var h in destinations.homeTransforms)
            {
                if (h == null) continue;
                float d = (h.position - transform.position).sqrMagnitude;
                if (d < best) { best = d; homeTransform = h; }
            }
        }

        // a hostile citizen runs on the fighters' controller, which has none of the peaceful triggers
        private void Trigger(string name)
        {
            if (animator == null) return;
            var controller = animator.runtimeAnimatorController;
            if (controller != triggersOf)
            {
                triggersOf = controller;
                triggers.Clear();
                foreach (var p in animator.parameters) triggers.Add(p.name);
            }
            if (triggers.Contains(name)) animator.SetTrigger(name);
        }

        private AnimatorController triggersOf;
        private readonly System.Collections.Generic.HashSet<string> triggers = new System.Collections.Generic.HashSet<string>();

        private static Tween Walk(Tween t) => t.SetEase(Ease.Linear);

        // ---- the state machine ----

        /// <summary>Draws a state other than the present one and starts it.</summary>
        public void SetActionState()
        {
            bool another = false;
            foreach (var s in _states) if (s != currentActionState) { another = true; break; }
            // a list with nothing else in it would be drawn from for ever: the citizen keeps its state and starts it again
            var drawn = currentActionState;
            do
            {
                ReadyToWalk();
                newStateIndex = Random.Range(0, _states.Length);
                CancelInvoke();
                if (_states.Length > 0) drawn = _states[newStateIndex];
            }
            while (another && drawn == currentActionState);
            currentActionState = drawn;
            Trigger("Walk");
            switch (drawn)
            {
                case NpcAction.States.randomWalk: SetDestination(); break;
                case NpcAction.States.dance: GoDance(); break;
                case NpcAction.States.sit: GoSit(); break;
                case NpcAction.States.goHome: GoHome(); break;
            }
        }

        private void ReadyToWalk()
        {
            CitizenBody.Ensure(gameObject);
            if (cSystem != null && cSystem.NpcContainer != null && transform.parent != cSystem.NpcContainer.transform)
                transform.SetParent(cSystem.NpcContainer.transform, true);
            agent.enabled = true;
            agent.isStopped = false;
            agent.speed = WalkSpeed;
        }

        /// <summary>Walks to a random walk target of its district.</summary>
        public void SetDestination()
        {
            agent.enabled = true;
            agent.isStopped = false;
            Trigger("Walk");
            currentActionState = NpcAction.States.randomWalk;
            var targets = destinations.walkTransforms;
            agent.SetDestination(targets[Random.Range(0, targets.Length)].position);
            InvokeRepeating(nameof(ArriveControl), 1f, 1f);
        }

        public void GoDance()
        {
            var floors = destinations.danceAreas;
            currentDanceTransform = floors[Random.Range(0, floors.Length)];
            agent.SetDestination(currentDanceTransform.position);
            InvokeRepeating(nameof(ArriveControl), 1f, 1f);
        }

        public void GoSit()
        {
            var groups = destinations.sitAreas;
            currentSitTransform = groups[Random.Range(0, groups.Length)];
            agent.SetDestination(currentSitTransform.position);
            InvokeRepeating(nameof(ArriveControl), 1f, 1f);
        }

        /// <summary>
        /// A story's call: the citizen leaves what it is doing and goes to dance on the floor at that path (a scene
        /// event names it by path, as it names a talker), then lives on as before.
        /// </summary>
        public void DanceAt(string floorPath) => GoTo(NpcAction.States.dance, floorPath);

        /// <summary>A story's call: the citizen goes to sit in the seat group at that path.</summary>
        public void SitAt(string seatsPath) => GoTo(NpcAction.States.sit, seatsPath);

        private void GoTo(NpcAction.States state, string path)
        {
            var place = string.IsNullOrEmpty(path) ? null : GameObject.Find(path);
            if (place == null) { Debug.LogError("Citizen '" + name + "': no place at '" + path + "'"); return; }
            CancelInvoke();
            Tween.KillAll(transform);
            ReadyToWalk();
            currentActionState = state;
            Trigger("Walk");
            if (state == NpcAction.States.dance) currentDanceTransform = place.transform;
            else currentSitTransform = place.transform;
            agent.SetDestination(place.transform.position);
            InvokeRepeating(nameof(ArriveControl), 1f, 1f);
        }

        public void GoHome()
        {
            agent.SetDestination(homeTransform.position);
            InvokeRepeating(nameof(ArriveControl), 1f, 1f);
        }

        private bool Arrived() =>
            !agent.pathPending && agent.remainingDistance <= agent.stoppingDistance && (!agent.hasPath || agent.velocity.sqrMagnitude == 0f);

        /// <summary>Once a second: has the walk ended? Then what the state does there.</summary>
        public void ArriveControl()
        {
            if (!Arrived()) return;
            CancelInvoke();
            switch (currentActionState)
            {
                case NpcAction.States.randomWalk: SetActionState(); return;
                case NpcAction.States.goHome: EnterHome(); return;
            }
            Trigger("Idle");
            if (currentActionState == NpcAction.States.dance) TakeSpot();
            else if (currentActionState == NpcAction.States.sit) TakeSeat();
        }

        /// <summary>The first free spot of the dance floor, or a new state when the floor is full.</summary>
        private void TakeSpot()
        {
            CancelInvoke();
            var floor = currentDanceTransform;
            int n = floor.childCount;
            for (int i = 0; i < n; i++)
            {
                var spot = floor.GetChild(i);
                if (spot.childCount > 0)
                {
                    if (floor.GetChild(n - 1).childCount == 0) continue;
                    SetActionState();
                    return;
                }
                agent.isStopped = true;
                Trigger("Walk");
                transform.SetParent(spot, true);
                Tween.Rotate(transform, spot.rotation, 2f);
                Walk(Tween.Move(transform, spot.position, 2f)).OnComplete(() =>
                {
                    if (this == null) return;
                    Invoke(nameof(SetActionState), 30f);
                    if (animator != null) animator.SetInteger("DanceStyle", Random.Range(0, 2));
                    Trigger("Dance");
                });
                return;
            }
        }

        /// <summary>The first free seat of the group, or a new state when every seat is taken.</summary>
        private void TakeSeat()
        {
            var group = currentSitTransform;
            int n = group.childCount;
            for (int i = 0; i < n; i++)
            {
                var seat = group.GetChild(i);
                if (seat.childCount > 0)
                {
                    if (group.GetChild(n - 1).childCount == 0) continue;
                    CancelInvoke();
                    SetActionState();
                    return;
                }
                agent.isStopped = true;
                agent.enabled = false;
                transform.SetParent(seat, true);
                Tween.Rotate(transform, seat.rotation, 2f);
                Walk(Tween.Move(transform, seat.position, 2f)).OnComplete(() =>
                {
                    if (this == null) return;
                    CancelInvoke();
                    Invoke(nameof(SetActionState), 30f);
                    Trigger("Sit");
                    Trigger("SitIdle");
                });
                return;
            }
        }

        private Transform Door => homeTransform.GetChild(0);

        // at the door: it opens, the citizen walks in, the door shuts behind it, and it comes out 15 s later
        private void EnterHome()
        {
            Trigger("Idle");
            var door = Door;
            Tween.LocalRotate(door, new Vector3(0f, -90f, 0f), 1.5f);
            World.Current.Scheduler.After(3f, false, () =>
            {
                if (this == null || homeTransform == null) return;
                Trigger("Walk");
                Walk(Tween.Move(transform, homeTransform.position, 2f)).OnComplete(() =>
                {
                    if (this == null) return;
                    gameObject.SetActive(false);
                    transform.rotation = homeTransform.rotation;
                    Tween.LocalRotate(door, Vector3.zero, 1f);
                    Invoke(nameof(GoOut), 15f);
                });
            }, this);
        }

        /// <summary>Out of the house again: the door opens, the citizen steps out and walks on; the door shuts after it.</summary>
        public void GoOut()
        {
            var door = Door;
            Tween.LocalRotate(door, new Vector3(0f, -90f, 0f), 1.5f).OnComplete(() =>
            {
                if (this == null) return;
                gameObject.SetActive(true);
                Trigger("Walk");
                SetDestination();
                World.Current.Scheduler.After(3f, false, () => { if (door != null) Tween.LocalRotate(door, Vector3.zero, 2f); }, this);
            });
        }

        // ---- remarks ----

        public void OnCollisionEnter(Collision collision)
        {
            // a static citizen has none of the parts a bump needs: it stands where the story put it
            if (isStaticNPC) return;
            var other = Toucher(collision);
            if (other == null || collider) return;
            collider = true;
            float speed = collision.relativeVelocity.magnitude;
            if (speed >= FastContact) { HitAtSpeed(other, speed); return; }
            if (randomTalkStrings.Length == 0 || !other.CompareTag("Player")) return;
            if (currentActionState == NpcAction.States.dance && agent.enabled && agent.isStopped) Talk(Pick(randomDanceTalkSrings));
            else if (currentActionState == NpcAction.States.sit && !agent.enabled) Talk(Pick(randomSitTalkSrings));
            else if (agent.enabled && !agent.isStopped && agent.velocity.sqrMagnitude > 0f) Talk(Pick(randomTalkStrings));
        }

        /// <summary>The player or a car that touched the citizen (the object tagged so, or the body it belongs to).</summary>
        private static GameObject Toucher(Collision c)
        {
            foreach (var go in new[] { c.gameObject, c.rigidbody != null ? c.rigidbody.gameObject : null })
                if (go != null && (go.CompareTag("Player") || go.CompareTag("IaCar") || go.CompareTag("carDoor"))) return go;
            return null;
        }

        private static Sentence Pick(Sentence[] list) => list[Random.Range(0, list.Length)];

        /// <summary>Shows a remark in the citizen's colours for 4 s; the citizen feels bumps again when it ends.</summary>
        public void Talk(Sentence words)
        {
            if (notTalkable) return;
            GameObject line = null;
            if (gameManager == null) gameManager = GameManager.Find();
            // a city opened on its own has no subtitle area: the remark is only not shown
            if (gameManager != null && gameManager.subtitleContainer != null)
            {
                line = Instantiate(gameManager.subtitleContainer, gameManager.subtitleContentTransform);
                line.SetActive(true);
                var text = SubtitleLines.TalkerLine(talkerColor, npcName, words.Local());
                if (line.GetComponent<ISubtitleLine>() is ISubtitleLine shown) shown.SetText(text);
                else Debug.LogError("The subtitle-line template '" + line.name + "' takes no text");
            }
            lastRemark = words;
            // the line goes in 4 s even when the citizen is gone before it
            if (line != null) Destroy(line, RemarkTime);
            World.Current.Scheduler.After(RemarkTime, false, () => collider = false, this);
        }

        [DumpRead] public string lastRemarkText => lastRemark?.Local();
        private Sentence lastRemark;

        // ---- removal far from the player ----

        public void ActivateSelfDestructWhenAwayFromThePlayer()
        {
            if (player == null || dontDestroy) return;
            if (distanceToSelfDestroy == 0f) distanceToSelfDestroy = DefaultRemovalDistance;
            StartCoroutine(SelfDestructChecks());
        }

        private IEnumerator SelfDestructChecks()
        {
            while (true)
            {
                yield return new WaitForSeconds(5f);
                if (player == null) continue;
                if (PlayerInSight()) continue;
                if (Vector3.Distance(transform.position, player.transform.position) < distanceToSelfDestroy) { countC = 0; continue; }
                if (++countC <= 1) continue;
                CancelInvoke();
                if (GetComponent<PoliceMan>() != null && cSystem != null) cSystem.policeMans.Remove(gameObject);
                LeaveCity();
                Destroy(gameObject);
                yield break;
            }
        }

        /// <summary>A line 1 m up from the citizen to 1 m up on the player meets nothing of the city.</summary>
        private bool PlayerInSight()
        {
            var p = player.transform;
            if (!Physics.Linecast(transform.position + Vector3.up, p.position + Vector3.up, out var hit, CitizenSystem.SightBlockers, QueryTriggerInteraction.Ignore)) return true;
            return hit.transform == p || hit.transform.root == p.root;
        }

        // ---- the city's count of citizens ----

        internal void CountIn(CitizenSystem system)
        {
            if (countedBy != null) return;
            countedBy = system;
            system.nVehicles++;
        }

        /// <summary>The citizen leaves the city's count: removed far away, dead, cleared or put off the walkable area.</summary>
        private void LeaveCity()
        {
            var s = countedBy;
            countedBy = null;
            if (s != null) s.Left();
        }

        protected override void OnDestroy() => LeaveCity();
    }
}
