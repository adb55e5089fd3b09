/*
 * Ties the player to vehicles: Update looks ahead for a tagged vehicle and calls the boarding
 * method for its tag, then checks the exits, then handles aiming. Boarding a car sets vehicleType
 * and calls SetCurrentCar before its coroutine uses the shared steps here to seat the character,
 * lock its input and set its limb targets; leaving hands control back through HandleExitVehicle.
 * While such a sequence runs, inSequence holds back further enter/exit presses. FixedUpdate passes
 * the boarding flags to the animator.
 */
using Kavsak.Engine.Animation;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Game.Player;
using Kavsak.Kits.Character;
using Kavsak.Kits.Maps;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// How the player meets every vehicle. Each frame it looks one unit ahead of the character for a vehicle,
    /// boards it on the enter/exit press with that vehicle's timed sequence, hands control to the vehicle and
    /// takes it back on the next press. Its mode flags (<see cref="driving"/>, <see cref="flying"/>…) and
    /// <see cref="currCar"/> tell each vehicle whether the player is in it.
    /// </summary>
    public sealed partial class vCarUser : MonoBehaviour, IAnimatorIKHandler, IVehicleUser
    {
        /// <summary>The fallback door sounds, for vehicles without their own.</summary>
        public sealed class vDoorSystem
        {
            public AudioClip openCarDoor;
            public AudioClip closeCarDoor;
        }

        /// <summary>
        /// Set when the boarded car had an automatic driver, so a placed car leaves it as it was;
        /// LeaveCar clears it.
        /// </summary>
        public bool isUseCar;
        public ThirdPersonController _charCtrl;
        public GameObject carUI_Prefab;
        public GameObject NomralUI;
        public InputBinding enterExitVehicleInput = new InputBinding("E");
        public InputBinding addFuelInput = new InputBinding("F");
        public int currentCameraIndex;
        public VehicleType vehicleType;
        /// <summary>
        /// The vehicle last boarded. It is kept after leaving, so the door sounds of the leaving
        /// clip still find their car; compare currCar, which is only the vehicle last seen ahead.
        /// </summary>
        public Transform currentCar;
        public V_CarControl currentVCarContol;
        public vDoorSystem DoorSystem = new vDoorSystem();
        public vTagSystem CarTagSystem = new vTagSystem();
        /// <summary>
        /// These feed the animator and change when a sequence starts, whereas the mode flags below
        /// say who has control: _getInCar is set on the press, driving only when the 4.5 seconds of
        /// boarding are over.
        /// </summary>
        public bool _getInCar, _getInLowCar, _Gliding, _Boating, _getInBike, _addFuelToCar;
        public bool ridingBike, driving, flying, boating, gliding;
        /// <summary>At the wheel of any vehicle, or getting in (the on-foot interface steps aside).</summary>
        public bool InVehicle => driving || flying || boating || gliding || ridingBike || _getInCar;
        /// <summary>
        /// Stops detection, exits and aiming in Update; the animator flags are still sent from
        /// FixedUpdate.
        /// </summary>
        public bool inGarage;
        public bool GlideON;
        /// <summary>
        /// Blocks boarding while set, and lets a press leave the car even though driving is false.
        /// LeaveCar clears it.
        /// </summary>
        public bool OutOfGas;
        public AudioSource m_AudioSource;
        public int EnterExitLayer = -1;
        public Animator _animator;
        /// <summary>
        /// The last tagged vehicle the ray met. It is not cleared when nothing is ahead, so a value
        /// here does not mean that a vehicle is in front now.
        /// </summary>
        public GameObject currCar;
        public GameObject myHub;
        public bool hasFuelinInventory;
        /// <summary>
        /// OnAnimatorIK sets both to zero while allowIK is off, so each boarding has to store them
        /// again through SetCarIkTransform.
        /// </summary>
        public float handWeight = 1f, legWeight = 1f;
        public Transform rHand, lHand, rLeg, lLeg, lKnee, rKnee;
        public bool allowIK;
        /// <summary>
        /// Lets go of the right hand alone: HandleAiming turns it off while the player aims from a
        /// glider or motorcycle.
        /// </summary>
        public bool allowRh = true;
        /// <summary>
        /// While gliding or riding without aiming, HandleAiming moves the character onto this point
        /// every frame.
        /// </summary>
        public GameObject sitPoint;
        /// <summary>The attention detector that rides with the player (moved onto the car while driving); found when empty.</summary>
        public Transform detector;

        /// <summary>
        /// Used when the boarded car has no ejector of its own; may be null, and then nobody is
        /// ejected.
        /// </summary>
        private ICarDriverEjector citizenSystem;
        private ShooterMeleeInput input;
        private ShooterManager shooter;
        private WeaponController weapons;
        private HeadTrack headTrack;
        private CharacterController body;
        /// <summary>A boarding or leaving sequence is under way; presses wait until it has ended.</summary>
        private bool inSequence;

        [DumpRead] public bool boardingOrLeaving => inSequence;
        [DumpRead] public string currCarName => currCar != null ? currCar.name : null;

        protected override void Awake()
        {
            citizenSystem = FindEjector();
            if (_charCtrl == null) _charCtrl = GetComponent<ThirdPersonController>();
            if (_animator == null) _animator = GetComponentInChildren<Animator>();
            input = GetComponent<ShooterMeleeInput>();
            shooter = GetComponent<ShooterManager>();
            weapons = GetComponent<WeaponController>();
            headTrack = GetComponent<HeadTrack>();
            body = GetComponent<CharacterController>();
        }

        /// <summary>
        /// Skips ejectors that sit on a car, since those answer only for their own driver; the
        /// first one left serves the whole scene. EjectDriver asks the car itself before falling
        /// back on this one.
        /// </summary>
        private static ICarDriverEjector FindEjector()
        {
            foreach (var m in FindObjectsOfType<MonoBehaviour>())
                if (m is ICarDriverEjector e && m.gameObject.GetComponent<V_CarControl>() == null) return e;
            return null;
        }

        protected override void Start()
        {
            // A new source is added here whatever the field held before, so door sounds play from
            // the character.
            m_AudioSource = gameObject.AddComponent<AudioSource>();
            m_AudioSource.playOnAwake = false;
            if (_animator != null) EnterExitLayer = _animator.GetLayerIndex("EnterExitVehicle");
            FindVehicleHud();
            // A detector already set is kept. With no owner on this object it stays null, and
            // boarding and leaving then skip moving it.
            if (detector == null)
                foreach (var m in GetComponents<MonoBehaviour>())
                    if (m is IAttentionDetectorOwner owner) { detector = owner.Detector; break; }
        }

        /// <summary>The scene's vehicle HUD when none is set.</summary>
        private void FindVehicleHud()
        {
            if (carUI_Prefab != null) return;
            var hud = FindObjectOfType<v_vehicle_UI>(true);
            if (hud != null) carUI_Prefab = hud.gameObject;
        }

        protected override void Update()
        {
            if (inGarage) return;
            HandleVehicleDetection();
            ExitVehicle();
            HandleAiming();
        }

        protected override void FixedUpdate() => SetVehicleAnimator();

        private bool EnterExitPressed() => enterExitVehicleInput.GetButtonDown();

        // ---- detection ----

        private void HandleVehicleDetection()
        {
            // The ray starts one unit above the character's position, so it passes over anything
            // lower than that.
            var origin = transform.position + Vector3.up;
            var hitObject = Ahead(origin, transform.forward);
            if (hitObject == null) return;
            var tags = CarTagSystem;
            string tag = hitObject.tag;
            // currCar is set before the call because the boarding methods read it. Only the
            // nearest object's tag counts: a wall in front of a car hides the car.
            if (tag == tags.car_Tag) { currCar = hitObject; EnterCar(); }
            else if (tag == tags.Helicopter_Tag) { currCar = hitObject; EnterHelicopter(); }
            else if (tag == tags.glider_Tag) { currCar = hitObject; EnterGlider(); }
            else if (tag == tags.Boat_Door) { currCar = hitObject; EnterBoat(); }
            else if (tag == tags.Motor_Bike) { currCar = hitObject; EnterMotorBike(); }
        }

        /// <summary>The nearest object one unit ahead, the character's own colliders (and what it carries) aside.</summary>
        private GameObject Ahead(Vector3 origin, Vector3 forward)
        {
            GameObject best = null;
            float bestDistance = float.PositiveInfinity;
            // The hits are compared by distance, so their order does not matter: with a wall at
            // 0.8 and a car at 0.3, the car is returned. No usable hit gives null.
            foreach (var hit in Physics.RaycastAll(origin, forward, 1f, Physics.DefaultRaycastLayers))
            {
                var t = hit.transform;
                if (t == null || t == transform || t.IsChildOf(transform)) continue;
                if (hit.distance < bestDistance) { bestDistance = hit.distance; best = t.gameObject; }
            }
            return best;
        }

        /// <summary>Remembers the vehicle being boarded and its camera preset.</summary>
        public void SetCurrentCar(Transform vehicle)
        {
            // vehicleType must be set before this call, because it picks the component the camera
            // index is read from. When that component is missing, the index keeps its earlier
            // value.
            currentCar = vehicle;
            switch (vehicleType)
            {
                case VehicleType.car:
                    currentVCarContol = vehicle.GetComponent<V_CarControl>();
                    if (currentVCarContol != null) currentCameraIndex = currentVCarContol.cameraIndex;
                    break;
                case VehicleType.bike:
                    var seat = vehicle.GetComponent<SitPoint>();
                    if (seat != null) currentCameraIndex = seat.cameraIndex;
                    break;
                default:
                    var preset = vehicle.GetComponent<ICameraPreset>();
                    if (preset != null) currentCameraIndex = preset.cameraIndex;
                    break;
            }
        }

        // ---- shared steps of boarding and leaving ----

        private ThirdPersonCamera Camera => input != null && input.tpCamera != null ? input.tpCamera : FindObjectOfType<ThirdPersonCamera>();

        public void SetDefaultCamera() => Camera?.ChangeState("Default", true);

        private void HandleEnterVehicle()
        {
            // The HUD delay matches BoardingTime, a 3.5 second wait plus a 1 second slide, so it
            // appears as the character reaches the seat. Change the two together.
            Invoke(nameof(EnableUI), 4.5f);
            if (shooter != null) shooter.alwaysAim = false;
            Invoke(nameof(DisableInput), 0.05f);
        }

        private void EnableUI()
        {
            FindVehicleHud();
            if (carUI_Prefab != null) carUI_Prefab.SetActive(true);
            var health = currentCar != null ? currentCar.GetComponent<CarHealth>() : null;
            health?.AddEvents();
        }

        private void DisableInput()
        {
            // BoardCar starts its coroutine only if _charCtrl is null or enabled, so turning it
            // off here also bars a second start. Leaving restores these in different places:
            // LeaveCar unlocks the input, HandleExitVehicle enables the body and head tracking,
            // and GetOutCar enables _charCtrl.
            if (body != null) body.enabled = false;
            if (_charCtrl != null) _charCtrl.enabled = false;
            input?.SetLockAllInput(true);
            if (headTrack != null) headTrack.enabled = false;
        }

        private void HandleExitVehicle()
        {
            FindObjectOfType<Minimap>()?.SetTarget(transform);
            if (NomralUI != null) NomralUI.SetActive(true);
            // LeaveCar disabled the input component when the exit began; it comes back only now,
            // with the character already outside.
            if (input != null) input.enabled = true;
            if (headTrack != null) headTrack.enabled = true;
            if (currentVCarContol != null) currentVCarContol.DoorSystem.openDoor = false;
            if (body != null) body.enabled = true;
            SetDefaultCamera();
            // The character took over the rotation of the point beside the car, tilt included;
            // half a second later it is stood upright.
            Invoke(nameof(ResetRotation), 0.5f);
        }

        /// <summary>Keeps the heading and loses any pitch and roll.</summary>
        private void ResetRotation()
        {
            // For example, angles of (10, 90, 5) become (0, 90, 0).
            transform.rotation = Quaternion.Euler(0f, transform.eulerAngles.y, 0f);
        }

        /// <summary>Puts the character at a point of the vehicle (position and rotation), as a child of it or free.</summary>
        private void PlaceAt(Transform point, bool parent)
        {
            // With no point, even the parent stays as it was, which is why GetOutCar calls Detach
            // when the car has no stand point.
            if (point == null) return;
            // The parent is changed first, keeping the world pose, and the pose is then set in
            // world space. As a child of the point, the character is carried along by the moving
            // vehicle.
            transform.SetParent(parent ? point : null, true);
            transform.SetPositionAndRotation(point.position, point.rotation);
        }

        private void Detach() => transform.SetParent(null, true);

        private void SetLayerWeight()
        {
            // The layer index stays negative when there is no animator or no such layer, and the
            // call is then skipped.
            if (_animator != null && EnterExitLayer >= 0) _animator.SetLayerWeight(EnterExitLayer, 1f);
        }

        // ---- animation and limbs ----

        private void SetVehicleAnimator()
        {
            if (_animator == null) return;
            _animator.SetBool("GetInCar", _getInCar);
            _animator.SetBool("GetInLowCar", _getInLowCar);
            _animator.SetBool("Gliding", _Gliding);
            _animator.SetBool("Boating", _Boating);
            _animator.SetBool("AddFuel", _addFuelToCar);
            _animator.SetBool("Biking", _getInBike);
        }

        /// <summary>Stores where the hands, feet and knees go (any may be empty) and how strongly.</summary>
        public void SetCarIkTransform(Transform rightHand, Transform leftHand, Transform rightFoot, Transform leftFoot, Transform rightKnee, Transform leftKnee, float hands, float legs)
        {
            rHand = rightHand; lHand = leftHand; rLeg = rightFoot; lLeg = leftFoot; rKnee = rightKnee; lKnee = leftKnee;
            handWeight = hands; legWeight = legs;
        }

        public void OnAnimatorIK(int layerIndex)
        {
            var a = _animator;
            if (a == null) return;
            // Clearing the stored weights means that turning allowIK back on is not enough by
            // itself: SetCarIkTransform must supply them again, as GetInCar does.
            if (!allowIK) { handWeight = legWeight = 0f; return; }
            // Without a target, or with allowRh off, the hand's weights are set to zero so that
            // the animation moves it freely, as aiming needs.
            if (rHand != null && allowRh) Goal(a, AvatarIKGoal.RightHand, rHand, handWeight);
            else { a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f); a.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f); }
            if (lHand != null) Goal(a, AvatarIKGoal.LeftHand, lHand, handWeight);
            if (rLeg != null)
            {
                Goal(a, AvatarIKGoal.RightFoot, rLeg, legWeight);
                if (rKnee != null) { a.SetIKHintPosition(AvatarIKHint.RightKnee, rKnee.position); a.SetIKHintPositionWeight(AvatarIKHint.RightKnee, legWeight); }
                if (lKnee != null) { a.SetIKHintPosition(AvatarIKHint.LeftKnee, lKnee.position); a.SetIKHintPositionWeight(AvatarIKHint.LeftKnee, legWeight); }
            }
            if (lLeg != null) Goal(a, AvatarIKGoal.LeftFoot, lLeg, legWeight);
        }

        private static void Goal(Animator a, AvatarIKGoal goal, Transform target, float weight)
        {
            a.SetIKPosition(goal, target.position);
            a.SetIKRotation(goal, target.rotation);
            a.SetIKPositionWeight(goal, weight);
            a.SetIKRotationWeight(goal, weight);
        }

        // ---- door sounds, called by the boarding and leaving clips ----

        public void openCarDoorSound() => DoorSound(open: true);
        public void closeCarDoorSound() => DoorSound(open: false);

        private void DoorSound(bool open)
        {
            // Sounds are tried from the most specific to the most general: the car's door system,
            // then the vehicle's IVehicleDoorSounds, then the fallback pair. Each step runs only
            // if the clip is still null, so a car lacking just one sound borrows only that one. If
            // all are empty, nothing plays.
            AudioClip clip = null;
            var car = currentCar != null ? currentCar.GetComponent<V_CarControl>() : null;
            if (car != null) clip = open ? car.DoorSystem.OpenDoorSound : car.DoorSystem.CloseDoorSound;
            if (clip == null && currentCar != null)
            {
                var other = currentCar.GetComponent<IVehicleDoorSounds>();
                if (other != null) clip = open ? other.OpenDoorSound : other.CloseDoorSound;
            }
            if (clip == null) clip = open ? DoorSystem.openCarDoor : DoorSystem.closeCarDoor;
            if (clip == null || m_AudioSource == null) return;
            m_AudioSource.clip = clip;
            m_AudioSource.PlayOneShot(clip);
        }
    }
}
