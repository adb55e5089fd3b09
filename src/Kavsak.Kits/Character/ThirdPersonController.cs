/*
 * Drives a character body once per frame from an input vector and flags that other code writes.
 * Jump, Roll and ToggleCrouch only change state, such as velocity, the roll's end time or the
 * capsule's size; Update then turns that state into a single move, reads the ground contact back
 * from it, and passes the result to turning, footsteps and the animator. Grounded state is
 * therefore as old as the last move, and the next jump or roll is judged by it. Awake must run
 * first, because Update and the actions use the components it fetches.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>
    /// The character's body: walks, runs and sprints relative to the camera, jumps, crouches and rolls, falls
    /// under gravity and lands, all through the physics layer's character mover; stops for good when its
    /// health dies. The animator hears the speed and the flags each frame.
    /// </summary>
    public sealed class ThirdPersonController : MonoBehaviour
    {
        public float walkSpeed = 2f;
        public float runSpeed = 4.2f;
        public float sprintSpeed = 6.5f;
        public float crouchSpeed = 1.6f;
        public float jumpHeight = 1.2f;
        public float gravity = 20f;
        public float rollSpeed = 7f;
        public float rollTime = 0.6f;
        /// <summary>How fast the body turns towards its walking direction.</summary>
        public float rotationSpeed = 12f;
        public bool useGravity = true;
        /// <summary>Not moved by input (cut scenes, vehicles) but still falls.</summary>
        public bool lockMovement;
        public bool lockRotation;
        /// <summary>An animation that owns the body (entering a car, a finisher); no jumping, rolling or auto-turns.</summary>
        public bool customAction;
        public ThirdPersonCamera tpCamera;
        [System.NonSerialized] public Vector2 input;
        [System.NonSerialized] public bool isSprinting;
        /// <summary>
        /// World velocity in units per second. Update rewrites x and z each frame, while y carries
        /// over between frames so that gravity can build up.
        /// </summary>
        [System.NonSerialized] public Vector3 velocity;
        private Health health;
        private ShooterManager shooter;
        private KitAnimation anim;
        private KitSound footstep;
        private float stepTimer;
        private CharacterController body;
        /// <summary>
        /// The capsule's standing size, read once in Awake. Crouching is computed from these values
        /// and not from the current size, so repeated toggles cannot shrink the body step by step.
        /// </summary>
        private float standHeight, standCentre;
        /// <summary>
        /// Negative infinity keeps isRolling false until the first roll, whatever Time.time is.
        /// </summary>
        private float rollEnd = float.NegativeInfinity;
        private Vector3 rollDir;

        [DumpRead] public bool isGrounded { get; private set; }
        [DumpRead] public bool isJumping { get; private set; }
        [DumpRead] public bool isCrouching { get; private set; }
        [DumpRead] public bool isRolling => Time.time < rollEnd;
        [DumpRead] public bool isFalling => !isGrounded && velocity.y < 0f;
        [DumpRead] public bool isDead => health != null && health.isDead;
        [DumpRead] public bool isStrafing => shooter != null && shooter.isAiming;
        /// <summary>
        /// Leaves lockMovement out, so Jump and Roll test that flag themselves, while ToggleCrouch
        /// still works with movement locked.
        /// </summary>
        public bool CanAct => !isDead && !customAction && !isRolling;

        protected override void Awake()
        {
            health = GetComponent<Health>();
            shooter = GetComponent<ShooterManager>();
            anim = KitAnimation.For(gameObject);
            footstep = KitSound.For(gameObject, "Footstep");
            // Goes through the property so that a missing capsule is created before its height and
            // centre are read below.
            body = Body;
            standHeight = body.height;
            standCentre = body.center.y;
            if (health != null) health.onDead.AddListener(_ => OnDied());
        }

        protected override void Start()
        {
            if (tpCamera == null) tpCamera = FindObjectOfType<ThirdPersonCamera>();
            // The ray starts 0.3 above the pivot and reaches 0.15 below it, giving a ground state
            // before the first move has reported any contact.
            isGrounded = Physics.Raycast(transform.position + Vector3.up * 0.3f, Vector3.down, 0.45f, KitRays.WorldMask, QueryTriggerInteraction.Ignore);
        }

        /// <summary>The character mover; a body built in code without one gets a person-sized capsule.</summary>
        public CharacterController Body
        {
            get
            {
                if (body == null) body = CharacterBody.Ensure(gameObject);
                return body;
            }
        }

        private void SetCrouch(bool value)
        {
            isCrouching = value;
            // a crouching body is lower, so it fits under what a standing one would not
            float h = value ? standHeight * 0.65f : standHeight;
            body.height = h;
            // The centre drops by half the lost height, so the feet stay put. A 1.8 capsule
            // centred at 0.9 becomes 1.17 high centred at 0.585, and its bottom is still at 0.
            body.center = new Vector3(body.center.x, value ? standCentre - (standHeight - h) * 0.5f : standCentre, body.center.z);
        }

        private void OnDied()
        {
            input = Vector2.zero;
            isSprinting = false;
            anim.Trigger("Death");
        }

        public void Jump()
        {
            if (!CanAct || !isGrounded || isJumping || lockMovement) return;
            if (isCrouching) { SetCrouch(false); return; } // the first press stands up
            // Launch speed from v² = 2gh: with gravity 20 and height 1.2 it is about 6.9, and the
            // rise lasts about 0.35 seconds. Changing gravity keeps the jump height but alters its
            // duration.
            velocity.y = Mathf.Sqrt(2f * gravity * jumpHeight);
            isJumping = true;
            isGrounded = false;
            anim.Trigger("Jump");
        }

        public void ToggleCrouch()
        {
            if (!CanAct || !isGrounded) return;
            SetCrouch(!isCrouching);
        }

        public void Roll()
        {
            if (!CanAct || !isGrounded || isJumping || lockMovement) return;
            if (isCrouching) SetCrouch(false);
            // The direction is fixed here, so input during the roll does not steer it. At full
            // input the defaults cover about 7 × 0.6 = 4.2 units; with almost no input the body
            // rolls the way it faces.
            rollDir = MoveDirection();
            if (rollDir.sqrMagnitude < 0.01f) rollDir = transform.forward;
            rollEnd = Time.time + rollTime;
            anim.Trigger("Roll");
        }

        /// <summary>The input turned into a world direction on the ground, relative to the camera.</summary>
        public Vector3 MoveDirection()
        {
            float yaw = tpCamera != null ? tpCamera.mouseX : transform.eulerAngles.y;
            var dir = Quaternion.Euler(0f, yaw, 0f) * new Vector3(input.x, 0f, input.y);
            // Only lengths above 1 are cut, so a diagonal (1, 1) is no faster than straight ahead,
            // while a half-pressed stick still gives half speed.
            return dir.sqrMagnitude > 1f ? dir.normalized : dir;
        }

        public float TargetSpeed()
        {
            // Crouching wins over sprinting, and aiming cancels a sprint: with the defaults an
            // aiming body moves at 2 × 1.3 = 2.6.
            if (isCrouching) return crouchSpeed;
            if (isSprinting && !isStrafing) return sprintSpeed;
            return isStrafing ? walkSpeed * 1.3f : runSpeed;
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            // With time stopped nothing moves, and the grounded state from the last move is kept.
            if (dt <= 0f) return;
            Vector3 planar;
            if (isRolling) planar = rollDir * rollSpeed;
            else if (isDead || lockMovement || customAction) planar = Vector3.zero;
            else planar = MoveDirection() * TargetSpeed();
            // a little air control, but momentum mostly carries a jump
            if (!isGrounded && !isRolling)
            {
                var keep = new Vector3(velocity.x, 0f, velocity.z);
                // Each frame blends only 2 × dt of the wanted velocity into the present one, about
                // 4% at 0.02 seconds.
                planar = Vector3.Lerp(keep, planar, Mathf.Clamp01(2f * dt));
            }
            velocity.x = planar.x;
            velocity.z = planar.z;
            if (useGravity) velocity.y -= gravity * dt;
            var motion = velocity * dt;
            // A disabled mover is not asked to move; the transform is shifted directly instead,
            // without collisions, and the body counts as not grounded.
            var flags = body.isActiveAndEnabled ? body.Move(motion) : CollisionFlags.None;
            if (!body.isActiveAndEnabled) transform.position += motion;
            isGrounded = (flags & CollisionFlags.Below) != 0;
            if (isGrounded)
            {
                if (velocity.y < 0f) velocity.y = -2f; // keeps contact on slopes and steps down
                // Relies on the line above having just set a falling speed to -2. Contact while
                // still rising leaves the jump flag set, so a jump does not end on its first
                // frame.
                if (isJumping && velocity.y <= 0f) isJumping = false;
            }
            else if ((flags & CollisionFlags.Above) != 0 && velocity.y > 0f) velocity.y = 0f;
            Turn(planar, dt);
            float speed = new Vector3(body.velocity.x, 0f, body.velocity.z).magnitude;
            Steps(speed, dt);
            KitAnimation.Speed(anim, speed);
            anim.Set("Grounded", isGrounded);
            anim.Set("Crouch", isCrouching);
            anim.Set("Aim", isStrafing);
        }

        private void Steps(float speed, float dt)
        {
            // Zeroing the timer makes the first step sound as soon as walking begins again.
            if (!isGrounded || isRolling || speed < 0.5f) { stepTimer = 0f; return; }
            stepTimer -= dt;
            if (stepTimer > 0f) return;
            // A stride of 1.4 units sets the pace: 0.33 seconds at speed 4.2. Sprinting at 6.5
            // would give 0.22 and is held at 0.25; crouching at 1.6 would give 0.88 and is held at
            // 0.6.
            stepTimer = Mathf.Clamp(1.4f / speed, 0.25f, 0.6f);
            footstep.Play(isCrouching ? 0.15f : 0.35f);
        }

        private void Turn(Vector3 planar, float dt)
        {
            if (lockRotation || isDead || customAction) return;
            Vector3 face;
            // While aiming the body faces where the camera looks even when standing still;
            // otherwise it faces its movement and keeps its heading when nearly stopped.
            if (isStrafing && tpCamera != null) face = Quaternion.Euler(0f, tpCamera.mouseX, 0f) * Vector3.forward;
            else if (planar.sqrMagnitude > 0.01f) face = planar;
            else return;
            face.y = 0f;
            if (face.sqrMagnitude < 1e-6f) return;
            transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(face.normalized), Mathf.Clamp01(rotationSpeed * dt));
        }
    }
}
