using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>
    /// Reads the player's input and hands it to the controller, the camera and the weapon managers.
    /// "Lock all input" silences everything (loading screens, vehicles); "lock basic input" only walking,
    /// jumping, crouching and rolling (a glider or a motorcycle steers with the same sticks).
    /// </summary>
    public sealed class ShooterMeleeInput : MonoBehaviour
    {
        public InputBinding horizontalInput = new InputBinding("Horizontal", "LeftAnalogHorizontal", "Horizontal");
        public InputBinding verticalInput = new InputBinding("Vertical", "LeftAnalogVertical", "Vertical");
        public InputBinding rotateCameraXInput = new InputBinding("Mouse X", "RightAnalogHorizontal", "Look X");
        public InputBinding rotateCameraYInput = new InputBinding("Mouse Y", "RightAnalogVertical", "Look Y");
        public InputBinding jumpInput = new InputBinding("Jump");
        public InputBinding sprintInput = new InputBinding("Sprint");
        public InputBinding crouchInput = new InputBinding("Crouch");
        public InputBinding rollInput = new InputBinding("Roll");
        public InputBinding attackInput = new InputBinding("Attack");
        public InputBinding aimInput = new InputBinding("Aim");
        public InputBinding weaponInput = new InputBinding("Weapon");
        public InputBinding unarmedInput = new InputBinding("Unarmed");
        public InputBinding reloadInput = new InputBinding("Reload");
        /// <summary>The touch HUD's one change-weapon button: draws or holsters, whichever fits.</summary>
        public InputBinding changeWeaponInput = new InputBinding("", "", "ChangeWeapon");
        /// <summary>Enter or leave a vehicle: E, the gamepad's X, the touch "E" button.</summary>
        public InputBinding enterExitInput = new InputBinding("E");
        /// <summary>Fill up at a station: F, the gamepad's Y, the touch "F" button.</summary>
        public InputBinding fuelInput = new InputBinding("F");
        /// <summary>Degrees per pixel of mouse movement at sensitivity 1.</summary>
        public float mouseScale = 0.05f;
        /// <summary>Degrees per second of a full stick at sensitivity 1.</summary>
        public float stickScale = 30f;
        /// <summary>Capture the mouse cursor while this character's look input is live.</summary>
        public bool captureCursor = true;
        public bool lockInput;
        public bool lockMoveInput;
        public bool lockCameraInput;
        public ThirdPersonController cc;
        public ThirdPersonCamera tpCamera;
        /// <summary>Raised on every attack press (the auto-turn towards the nearest enemy listens).</summary>
        public SceneEvent onAttackInput = new SceneEvent();
        /// <summary>Raised by the draw key while the hands are empty, and by the holster key while a gun is held.</summary>
        public SceneEvent onWeaponInput = new SceneEvent();
        /// <summary>Raised by the aim button while a gun is held.</summary>
        public SceneEvent onAimInput = new SceneEvent();
        /// <summary>Raised by the enter/exit binding; also while input is locked, so a driver can get out.</summary>
        public SceneEvent onEnterExitInput = new SceneEvent();
        /// <summary>Raised by the fuel binding; also while input is locked (the car is being driven).</summary>
        public SceneEvent onFuelInput = new SceneEvent();
        private ShooterManager shooter;
        private MeleeManager melee;

        protected override void Awake()
        {
            if (cc == null) cc = GetComponent<ThirdPersonController>();
            shooter = GetComponent<ShooterManager>();
            melee = GetComponent<MeleeManager>();
        }

        protected override void Start()
        {
            if (tpCamera == null) tpCamera = FindObjectOfType<ThirdPersonCamera>();
            if (tpCamera != null && tpCamera.target == null) tpCamera.SetMainTarget(transform);
        }

        public void SetLockAllInput(bool value)
        {
            lockInput = value;
            if (value) Quiet();
        }

        public void SetLockBasicInput(bool value)
        {
            lockMoveInput = value;
            if (value && cc != null) { cc.input = Vector2.zero; cc.isSprinting = false; }
        }

        public void SetLockCameraInput(bool value) => lockCameraInput = value;

        protected override void OnDisable() => Quiet();

        private void Quiet()
        {
            if (cc != null) { cc.input = Vector2.zero; cc.isSprinting = false; }
            if (shooter != null) shooter.aimButtonHeld = false;
        }

        protected override void Update()
        {
            if (cc != null && cc.isDead) { Quiet(); return; }
            if (enterExitInput.GetButtonDown()) onEnterExitInput.Invoke();
            if (fuelInput.GetButtonDown()) onFuelInput.Invoke();
            // with answers or a panel up, the keys and buttons are the interface's (arrows choose, A submits)
            if (lockInput || Cursor.pointerNeeded) { Quiet(); return; }
            if (!lockMoveInput && cc != null)
            {
                var move = new Vector2(horizontalInput.GetAxis(), verticalInput.GetAxis());
                cc.input = move.sqrMagnitude > 1f ? move.normalized : move;
                cc.isSprinting = sprintInput.GetButton() && cc.input.sqrMagnitude > 0.01f;
                if (jumpInput.GetButtonDown()) cc.Jump();
                if (crouchInput.GetButtonDown()) cc.ToggleCrouch();
                if (rollInput.GetButtonDown()) cc.Roll();
            }
            if (!lockCameraInput && tpCamera != null)
            {
                if (captureCursor && Time.timeScale > 0f) Cursor.Capture();
                CameraInput();
            }
            bool armed = shooter != null && shooter.hasWeapon;
            if (shooter != null) shooter.aimButtonHeld = aimInput.GetButton();
            if (attackInput.GetButtonDown())
            {
                onAttackInput.Invoke();
                if (armed) shooter.Shoot();
                else if (melee != null && (cc == null || cc.CanAct)) melee.Attack();
            }
            if (changeWeaponInput.GetButtonDown()) onWeaponInput.Invoke();
            else if (!armed && weaponInput.GetButtonDown()) onWeaponInput.Invoke();
            else if (armed && unarmedInput.GetButtonDown()) onWeaponInput.Invoke();
            if (armed && aimInput.GetButtonDown()) onAimInput.Invoke();
            if (armed && reloadInput.GetButtonDown()) shooter.rWeapon.Reload();
        }

        private void CameraInput()
        {
            float dt = Time.deltaTime;
            float mx = Input.GetAxis(rotateCameraXInput.keyboard) * mouseScale;
            float my = Input.GetAxis(rotateCameraYInput.keyboard) * mouseScale;
            float sx = Stick(rotateCameraXInput) * stickScale * dt;
            float sy = Stick(rotateCameraYInput) * stickScale * dt;
            if (mx != 0f || my != 0f || sx != 0f || sy != 0f) tpCamera.RotateCamera(mx + sx, my + sy);
        }

        private static float Stick(InputBinding b)
        {
            float j = string.IsNullOrEmpty(b.joystick) ? 0f : Input.GetAxis(b.joystick);
            float m = string.IsNullOrEmpty(b.mobile) || b.mobile == b.keyboard ? 0f : Input.GetAxis(b.mobile);
            return Mathf.Abs(j) > Mathf.Abs(m) ? j : m;
        }
    }
}
