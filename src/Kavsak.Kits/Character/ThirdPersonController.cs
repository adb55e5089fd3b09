using Kavsak.Engine;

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
        [System.NonSerialized] public Vector3 velocity;
        private Health health;
        private ShooterManager shooter;
        private KitAnimation anim;
        private float rollEnd = float.NegativeInfinity;
        private Vector3 rollDir;

        [DumpRead] public bool isGrounded { get; private set; }
        [DumpRead] public bool isJumping { get; private set; }
        [DumpRead] public bool isCrouching { get; private set; }
        [DumpRead] public bool isRolling => Time.time < rollEnd;
        [DumpRead] public bool isDead => health != null && health.isDead;
        [DumpRead] public bool isStrafing => shooter != null && shooter.isAiming;
        public bool CanAct => !isDead && !customAction && !isRolling;

        protected override void Awake()
        {
            health = GetComponent<Health>();
            shooter = GetComponent<ShooterManager>();
            anim = KitAnimation.For(gameObject);
            if (health != null) health.onDead.AddListener(_ => OnDied());
        }

        protected override void Start()
        {
            if (tpCamera == null) tpCamera = FindObjectOfType<ThirdPersonCamera>();
            isGrounded = KitPhysics.Grounded(gameObject, 0.15f);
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
            if (isCrouching) { isCrouching = false; return; } // the first press stands up
            velocity.y = Mathf.Sqrt(2f * gravity * jumpHeight);
            isJumping = true;
            isGrounded = false;
            anim.Trigger("Jump");
        }

        public void ToggleCrouch()
        {
            if (!CanAct || !isGrounded) return;
            isCrouching = !isCrouching;
        }

        public void Roll()
        {
            if (!CanAct || !isGrounded || isJumping || lockMovement) return;
            isCrouching = false;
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
            return dir.sqrMagnitude > 1f ? dir.normalized : dir;
        }

        public float TargetSpeed()
        {
            if (isCrouching) return crouchSpeed;
            if (isSprinting && !isStrafing) return sprintSpeed;
            return isStrafing ? walkSpeed * 1.3f : runSpeed;
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            if (dt <= 0f) return;
            Vector3 planar;
            if (isRolling) planar = rollDir * rollSpeed;
            else if (isDead || lockMovement || customAction) planar = Vector3.zero;
            else planar = MoveDirection() * TargetSpeed();
            // a little air control, but momentum mostly carries a jump
            if (!isGrounded && !isRolling)
            {
                var keep = new Vector3(velocity.x, 0f, velocity.z);
                planar = Vector3.Lerp(keep, planar, Mathf.Clamp01(2f * dt));
            }
            velocity.x = planar.x;
            velocity.z = planar.z;
            if (useGravity) velocity.y -= gravity * dt;
            var motion = velocity * dt;
            var result = KitPhysics.Move(gameObject, motion);
            bool wasGrounded = isGrounded;
            isGrounded = result.grounded || velocity.y <= 0f && KitPhysics.Grounded(gameObject, 0.05f);
            if (isGrounded)
            {
                if (velocity.y < 0f) velocity.y = -1f; // keeps contact on slopes and steps down
                if (!wasGrounded) { isJumping = false; anim.Trigger("Land"); }
            }
            else if (result.hitCeiling && velocity.y > 0f) velocity.y = 0f;
            Turn(planar, dt);
            anim.Set("InputMagnitude", planar.magnitude / Mathf.Max(0.01f, runSpeed));
            anim.Set("IsGrounded", isGrounded);
            anim.Set("IsCrouching", isCrouching);
            anim.Set("IsSprinting", isSprinting);
            anim.Set("IsStrafing", isStrafing);
        }

        private void Turn(Vector3 planar, float dt)
        {
            if (lockRotation || isDead || customAction) return;
            Vector3 face;
            if (isStrafing && tpCamera != null) face = Quaternion.Euler(0f, tpCamera.mouseX, 0f) * Vector3.forward;
            else if (planar.sqrMagnitude > 0.01f) face = planar;
            else return;
            face.y = 0f;
            if (face.sqrMagnitude < 1e-6f) return;
            transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(face.normalized), Mathf.Clamp01(rotationSpeed * dt));
        }
    }
}
