using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.Animation;
using Kavsak.Kits.Character;
using Kavsak.Game.Core;
using Kavsak.Game.Vehicles;

namespace Kavsak.Game.City
{
    /// <summary>
    /// What violence does to a citizen: a hit makes it flinch and run, fright makes it walk off or cower and then
    /// flee, some turn into brawlers or gunmen of the player, cars knock it over or kill it, and a driver pulled
    /// out of a car complains. The kit's health (and, for a hostile citizen, its enemy AI) does the damage; its
    /// events call in here.
    /// </summary>
    public sealed partial class NPC
    {
        /// <summary>The reaction kinds a template's start-of-damage event passes.</summary>
        public const int FleeKind = 0, MeleeKind = 1, CowerKind = 2, ShooterKind = 3;
        /// <summary>A contact at this relative speed knocks the citizen over; a car at the deadly speed kills it.</summary>
        public const float FastContact = 3f, DeadlyCarSpeed = 6f;
        public const float FleeRadius = 70f, SafeDistance = 50f;
        public const float RunSpeed = 5f, EscapeSpeed = 4f;
        /// <summary>Seconds after death until the blood, the body's parts going, and the body itself.</summary>
        public const float BloodAfter = 2f, PartsGoAfter = 7f, BodyGoesAfter = 10f;

        // a hostile citizen's health lives in its enemy AI; the reactions read what its own health held when replaced
        private bool healthReplaced;
        private float healthWhenReplaced;
        private bool deadWhenReplaced;
        private GameObject lastCar;
        // dead by the death events or under a car, whatever health it had then
        private bool died;

        private bool IsDead => died || (healthReplaced ? deadWhenReplaced : health != null && health.isDead);
        private float CurrentHealth => healthReplaced ? healthWhenReplaced : health != null ? health.currentHealth : 0f;
        private bool IsEnemy => gameObject.layer == LayerMask.NameToLayer("Enemy");

        [DumpRead] public bool hostile => healthReplaced;
        [DumpRead] public bool dead => IsDead;

        private void Play(string state)
        {
            if (animator != null && animator.HasState(0, Animator.StringToHash(state))) animator.Play(state);
        }

        private void LookAt(Vector3 point, float seconds)
        {
            var flat = point - transform.position;
            flat.y = 0f;
            if (flat.sqrMagnitude > 1e-6f) Tween.Rotate(transform, Quaternion.LookRotation(flat.normalized), seconds);
        }

        // ---- first reaction ----

        /// <summary>The first reaction to violence, by the template's kind: walk off, fight, cower, shoot.</summary>
        public void StartReceiveDamage(int kind)
        {
            if (CurrentHealth <= 0f) return;
            notTalkable = true;
            CancelInvoke();
            if (callOthers && player != null) player.DetectorBurstNow();
            if (IsDead) return;
            if (cSystem != null && cSystem.policeMans.Count > 0) cSystem.CallCurrentPolicemans(gameObject);
            var officer = GetComponent<PoliceMan>();
            if (officer != null) officer.isChanged = true;
            bool wasStill = !agent.enabled || agent.isStopped;
            // whatever it was doing (sitting down, stepping onto the dance floor) ends here
            Tween.KillAll(transform);
            if (cSystem != null && cSystem.NpcContainer != null) transform.SetParent(cSystem.NpcContainer.transform, true);
            if (!agent.enabled) agent.enabled = true;
            switch (kind)
            {
                case FleeKind:
                    agent.isStopped = false;
                    // a sitter or a dancer gets up before it walks off
                    if (wasStill) Trigger("Walk");
                    agent.SetDestination(RandomNavmeshLocation(FleeRadius));
                    InvokeRepeating(nameof(EscapeControl), 1f, 0.5f);
                    break;
                case MeleeKind:
                case ShooterKind:
                    TurnOnThePlayer(kind == MeleeKind);
                    break;
                case CowerKind:
                    agent.speed = 0f;
                    currentActionState = NpcAction.States.terrified;
                    agent.ResetPath();
                    agent.isStopped = false;
                    Invoke(nameof(Escape), 4f);
                    Play("Terrified");
                    if (player != null) LookAt(player.transform.position, 1f);
                    break;
            }
        }

        /// <summary>A hit: the citizen flinches, then runs on to where it was going.</summary>
        public void ReceiveDamage() => ReceiveDamage(null);

        public void ReceiveDamage(Damage damage)
        {
            if (IsDead || CurrentHealth <= 0f || currentActionState == NpcAction.States.terrified) return;
            agent.enabled = true;
            if (!IsEnemy) agent.isStopped = true;
            agent.speed = 0f;
            Play("hittobody");
            if (bloodParticleFX != null && damage != null && damage.value > 0f)
                Instantiate(bloodParticleFX, damage.hitPosition != Vector3.zero ? damage.hitPosition : transform.position + Vector3.up * 1.3f, transform.rotation);
            Invoke(nameof(RunAfterHit), 1f);
        }

        public void RunAfterHit()
        {
            Trigger("Run");
            agent.speed = RunSpeed;
            if (!IsEnemy) agent.isStopped = false;
        }

        // ---- fleeing ----

        public void Escape()
        {
            if (currentActionState == NpcAction.States.terrified) currentActionState = NpcAction.States.randomWalk;
            agent.speed = EscapeSpeed;
            Trigger("Run");
            agent.isStopped = false;
            agent.SetDestination(RandomNavmeshLocation(FleeRadius));
            InvokeRepeating(nameof(EscapeControl), 1f, 0.5f);
        }

        /// <summary>Every half second while fleeing: far enough from the player, life goes on; else run further.</summary>
        public void EscapeControl()
        {
            if (agent.pathPending || agent.remainingDistance > agent.stoppingDistance) return;
            if (player == null || Vector3.Distance(transform.position, player.transform.position) >= SafeDistance)
            {
                agent.speed = WalkSpeed;
                CancelInvoke();
                SetActionState();
                return;
            }
            agent.SetDestination(RandomNavmeshLocation(FleeRadius));
        }

        /// <summary>
        /// A random walkable point within the radius. Where the random point finds no walkable ground near it, the
        /// nearest walkable point away from the player (or, failing that, the nearest at all), never the world's origin.
        /// </summary>
        public Vector3 RandomNavmeshLocation(float radius)
        {
            int mask = agent != null ? agent.areaMask : NavMesh.AllAreas;
            var here = transform.position;
            var random = here + Random.insideUnitSphere * radius;
            if (NavMesh.SamplePosition(random, out var hit, radius, mask)) return hit.position;
            var away = player != null ? here - player.transform.position : transform.forward;
            away.y = 0f;
            away = away.sqrMagnitude > 1e-4f ? away.normalized : transform.forward;
            if (NavMesh.SamplePosition(here + away * (radius * 0.5f), out hit, radius * 0.5f, mask)) return hit.position;
            if (NavMesh.SamplePosition(here, out hit, radius, mask)) return hit.position;
            return here;
        }

        // ---- turning hostile ----

        private void TurnOnThePlayer(bool melee)
        {
            gameObject.layer = LayerMask.NameToLayer("Enemy");
            gameObject.tag = "Enemy";
            if (health != null)
            {
                healthReplaced = true;
                healthWhenReplaced = health.currentHealth;
                deadWhenReplaced = health.isDead;
                Destroy(health);
                health = null;
            }
            // the kit's fighters walk on their character mover: the body only carries the citizen's shape now
            var rb = GetComponent<Rigidbody>();
            if (rb != null) { rb.velocity = Vector3.zero; rb.isKinematic = true; }
            var from = player != null ? (melee ? player.animationMeleeController : player.animationShooterController) : null;
            if (animator != null && from != null) animator.runtimeAnimatorController = from.runtimeAnimatorController;
            Invoke(melee ? nameof(MakeMeleeEnemy) : nameof(MakeShooterEnemy), 0.2f);
        }

        public void MakeMeleeEnemy() => MakeEnemy(player.enemyMeleeTemplate, true);

        public void MakeShooterEnemy() => MakeEnemy(player.enemyShooterTemplate, false);

        private void MakeEnemy(GameObject template, bool melee)
        {
            agent.ResetPath();
            foreach (var c in template.AllComponents)
            {
                // the citizen keeps its own place, look, animator, agent and shape
                if (c is Transform || c is Animator || c is NavMeshAgent || c is CapsuleCollider || c is HumanoidFigure) continue;
                if (c is Rigidbody && GetComponent<Rigidbody>() != null) continue;
                gameObject.AddComponentCopy(c);
            }
            if (melee)
            {
                if (GetComponent<MeleeEnemyAI>() != null) Invoke(nameof(EnemyMeleeManagerInit), 0.2f);
            }
            else
            {
                var ai = GetComponent<ShooterEnemyAI>();
                if (ai != null)
                {
                    ai.SetDefaultShooterSettings();
                    Invoke(nameof(EnemyShooterManagerInit), 0.5f);
                }
            }
            SetRigidbody();
        }

        public void SetRigidbody()
        {
            var rb = CitizenBody.Ensure(gameObject);
            rb.mass = CitizenBody.Mass;
            rb.interpolation = RigidbodyInterpolation.None;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            if (GetComponent<MeleeEnemyAI>() != null) rb.constraints |= RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            rb.isKinematic = true;
        }

        public void EnemyMeleeManagerInit()
        {
            agent.enabled = true;
            agent.areaMask = NavMesh.AllAreas;
            var ai = GetComponent<MeleeEnemyAI>();
            ai.onReceiveDamage.AddListener(ReceiveDamage);
            ai.onDead.AddListener(_ => Death());
            if (player != null) ai.SetCurrentTarget(player.transform);
            var melee = GetComponent<MeleeManager>();
            if (melee != null) { melee.enabled = false; melee.enabled = true; }
        }

        public void EnemyShooterManagerInit()
        {
            agent.enabled = true;
            agent.areaMask = NavMesh.AllAreas;
            var ai = GetComponent<ShooterEnemyAI>();
            ai.onReceiveDamage.AddListener(ReceiveDamage);
            ai.onDead.AddListener(_ => Death());
            var brain = GetComponent<BehaviourController>();
            var model = player != null && player.animationShooterController != null ? player.animationShooterController.GetComponent<BehaviourController>() : null;
            if (brain != null && model != null) brain.SetBehaviour(model.Behaviour);
            if (shooterEye != null) ai.detectionPoint = shooterEye;
            var head = GetComponent<HeadTrack>();
            if (head != null)
            {
                if (shooterEye != null) head.eyes = shooterEye;
                head.enabled = true;
            }
            var hand = GetComponent<AIShooterManager>();
            if (hand != null)
            {
                hand.enabled = false;
                hand.enabled = true;
                if (hand.rightHandWeapon != null) hand.rightHandWeapon.SetActive(true);
            }
            if (player != null) ai.SetCurrentTarget(player.transform);
        }

        // ---- death ----

        public void Death()
        {
            if (died) return;
            died = true;
            if (addExpOnDead) AddMissionPoint();
            collider = true;
            var rb = GetComponent<Rigidbody>();
            if (rb != null) { rb.velocity = Vector3.zero; rb.isKinematic = true; }
            if (cSystem != null) cSystem.policeMans.Remove(gameObject);
            CancelInvoke();
            StopAllCoroutines();
            LeaveCity();
            if (agent != null && agent.isOnNavMesh)
            {
                agent.SetDestination(transform.position);
                agent.isStopped = true;
            }
            var melee = GetComponent<MeleeManager>();
            if (melee != null) melee.enabled = false;
            var hand = GetComponent<AIShooterManager>();
            if (hand != null) hand.enabled = false;
            Trigger("Death");
            Invoke(nameof(DeadBlood), BloodAfter);
            Invoke(nameof(RemoveComponents), PartsGoAfter);
            Invoke(nameof(DestroyNPC), BodyGoesAfter);
        }

        private void AddMissionPoint()
        {
            if (gameManager == null) gameManager = GameManager.Find();
            // a city opened on its own runs no mission
            if (gameManager == null) return;
            var mission = RunningMission(gameManager);
            if (mission != null) mission.AddExp(1);
            else Debug.LogError("Citizen '" + name + "' died with addExpOnDead but no mission is running");
        }

        /// <summary>The mission at the profile's index under the missions root, if the city holds one.</summary>
        private static IMission RunningMission(GameManager gm)
        {
            var root = gm.missionsPrefab != null ? gm.missionsPrefab.transform : null;
            int i = gm.currentMissionIndex;
            return root != null && i >= 0 && i < root.childCount ? root.GetChild(i).GetComponent<IMission>() : null;
        }

        public void DeadBlood()
        {
            if (deadBloodParticleFX != null) Instantiate(deadBloodParticleFX, transform);
        }

        /// <summary>Strips the body of everything that moves or thinks, then removes it.</summary>
        public void RemoveComponents()
        {
            var rb = GetComponent<Rigidbody>();
            if (rb != null)
            {
                rb.useGravity = false;
                rb.drag = 500f;
                Destroy(rb);
            }
            gameObject.tag = "Untagged";
            if (agent != null) Destroy(agent);
            foreach (var c in gameObject.AllComponents)
                if (c is MonoBehaviour m && m != this) Destroy(m);
            var capsule = GetComponent<CapsuleCollider>();
            if (capsule != null) Destroy(capsule);
            Destroy(this);
            Destroy(gameObject);
        }

        public void DestroyNPC() => Destroy(gameObject);

        // ---- cars and shoves ----

        /// <summary>The player or a car ran into the citizen at speed: a stumble, a fall, or death under a fast car.</summary>
        private void HitAtSpeed(GameObject other, float speed)
        {
            CancelInvoke();
            if (other.CompareTag("Player"))
            {
                Trigger("Stumble");
                Trigger("Idle");
                if (agent.enabled) agent.isStopped = true;
                Invoke(nameof(RecoverFromShove), 2f);
                return;
            }
            if (agent.enabled) agent.isStopped = true;
            lastCar = other;
            if (speed >= DeadlyCarSpeed && !IsDead) { KilledByCar(other); return; }
            Trigger("Fall");
            Invoke(nameof(GetUpAfterFall), 6f);
        }

        public void RecoverFromShove()
        {
            if (player != null) LookAt(player.transform.position, 0.5f);
            Invoke(nameof(SetActionState), 3f);
            Talk(badString);
        }

        public void GetUpAfterFall()
        {
            Trigger("Idle");
            if (lastCar != null) LookAt(lastCar.transform.position, 0.5f);
            Invoke(nameof(SetActionState), 3f);
            if (PlayerDrives(lastCar)) Talk(badString);
        }

        /// <summary>Whether the player is at the wheel of that car now.</summary>
        private static bool PlayerDrives(GameObject car)
        {
            var driven = car != null ? car.GetComponentInParent<IDrivenCar>() : null;
            return driven != null && driven.drivenByPlayer;
        }

        /// <summary>
        /// A car is about to hit the citizen or has hit it outside the physics' view (the car's own code may call it):
        /// the same as a contact at that speed. The contact latch holds as for a touch.
        /// </summary>
        public void CarHit(GameObject car, float relativeSpeed)
        {
            if (isStaticNPC || collider || car == null) return;
            collider = true;
            if (relativeSpeed >= FastContact) HitAtSpeed(car, relativeSpeed);
        }

        // a fast car leaves a lifeless body, without the death's sequence or a mission point
        private void KilledByCar(GameObject car)
        {
            if (PlayerDrives(car) && player != null) player.SetWanted();
            if (cSystem != null && cSystem.NpcContainer != null) transform.SetParent(cSystem.NpcContainer.transform, true);
            if (bloodParticleFX != null) Instantiate(bloodParticleFX, transform.position, transform.rotation);
            if (health != null) health.SetDead(true);
            died = true;
            StopAllCoroutines();
            if (agent != null) agent.enabled = false;
            // the body flies where the car sent it and lies on the ground; nothing else meets it any more
            CitizenBody.Fall(gameObject, GetComponent<Rigidbody>());
            Trigger("Death");
            if (cSystem != null) cSystem.policeMans.Remove(gameObject);
            LeaveCity();
            if (cSystem != null) cSystem.CallCurrentPolicemans(gameObject);
            Invoke(nameof(DestroyNPC), BodyGoesAfter);
        }

        /// <summary>The driver the player just pulled out of a car: it stumbles out and complains.</summary>
        public void Driver()
        {
            var capsule = GetComponent<CapsuleCollider>();
            if (capsule != null) capsule.enabled = false;
            Trigger("Stumble");
            Trigger("Idle");
            if (agent != null && agent.enabled)
            {
                agent.isStopped = true;
                agent.enabled = false;
            }
            Invoke(nameof(DriverOut), 2f);
        }

        public void DriverOut()
        {
            if (player != null) LookAt(player.transform.position, 0.5f);
            var capsule = GetComponent<CapsuleCollider>();
            if (capsule != null) capsule.enabled = true;
            Invoke(nameof(SetActionState), 3f);
            Talk(badString);
        }
    }
}
