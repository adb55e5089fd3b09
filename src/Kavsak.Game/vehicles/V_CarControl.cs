/*
 * Holds the car's state and decides on each frame which of its systems run. Awake collects the
 * components, and Start reads the button names, fills the tanks and armour, and switches the lamps
 * off. Update then either hands over to the station frame or moves the door and, while
 * DrivenByPlayer holds, runs the chassis, engine, fuel, nitro, lamp and HUD steps. The field
 * wasDriven turns that condition into two events, TakeTheWheel and LeaveTheWheel, which must undo
 * each other's work. Collisions arrive apart from this path, and end in damage to the car's Health
 * component. The static helpers at the end accept null arrays and null entries, so callers need no
 * checks.
 */
using System.Collections;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;
using Kavsak.Game.Player;
using Kavsak.Kits.Character;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// The game's side of a drivable car. The kit's <see cref="CarPhysics"/> moves it; this component holds
    /// the car's records and, while the player drives it, leans the chassis, plays the engine's start and stop,
    /// burns fuel, runs the nitro, switches the lamps and fills the vehicle HUD. On contacts it breaks barrels,
    /// alerts the police, throws debris, plays crash sounds and takes damage from hard impacts.
    /// </summary>
    public sealed partial class V_CarControl : MonoBehaviour, ICollisionEnterHandler
    {
        public vControlSystem CarControllingSystem = new vControlSystem();
        public vPlayerPositionSystem PlayerPositionSystem = new vPlayerPositionSystem();
        public vArmorSystem ArmorSystem = new vArmorSystem();
        public vColorSystem PaintSystem = new vColorSystem();
        public vDoorSystem DoorSystem = new vDoorSystem();
        public vchassisSystem ChassisSystem = new vchassisSystem();
        public vDamageSystem DamageSystem = new vDamageSystem();
        public vMotorSystem MotorSystem = new vMotorSystem();
        public vExhaustSystem ExhaustSystem = new vExhaustSystem();
        public vNitroSystem NitrousSystem = new vNitroSystem();
        public vFuelSystem FuelSystem = new vFuelSystem();
        public vLightingSystem LightingSystem = new vLightingSystem();
        public vGUISystem GUISystem = new vGUISystem();
        public vAudioSystem AudioComponents = new vAudioSystem();

        public int cameraIndex = 1;
        public bool isSmallVehicle;
        public bool isHugeVehicle;
        /// <summary>
        /// Start replaces this with the object that carries the ThirdPersonController; a value set
        /// in the scene counts only when none is found.
        /// </summary>
        public GameObject Player;
        /// <summary>
        /// Update writes this on each frame outside the stations, so a value set from elsewhere
        /// does not last.
        /// </summary>
        public bool PlayerDriving;
        /// <summary>Reverse lamps wanted: the car rolls backwards while the player drives it.</summary>
        public bool reversing;
        public string s_gas, s_brake, s_turbo, s_gunstandard, s_specialweapon, s_weapon1, s_weapon2, s_lightsonoff, s_chasecam, s_exitvehicle, s_handbrake;
        public Transform PaintShopExitPoint;
        public AudioClip PaintShopExitSound;
        public Transform GarageExitPoint;
        public AudioClip GarageExitSound;
        public AudioClip spraypaint_sfx;
        public GameObject PlayerHub;
        public Text exitPaintShopText;
        public Text applyPaintShopText;
        public bool isInGarage;
        public GameObject trailerhitch;
        public bool isPumpingGas;
        /// <summary>Top of the HUD's speed dial, in the car's speed unit.</summary>
        public float dialTopSpeed = 220f;
        /// <summary>The paint the body parts (<see cref="vColorSystem.BodyPartsToColor"/>) wear from the start; as built when empty.</summary>
        public Material bodyPaint;

        private bool isCalledPolice;
        private bool OnOff;
        [SerializeField] private v_vehicle_UI myUI;
        private Text MyMessageMinor, MyMessageMajor;
        private vCarUser user;
        private Rigidbody body;
        private CarPhysics physics;
        private CarInputDriver inputDriver;
        private Health health;
        /// <summary>
        /// Last frame's answer to DrivenByPlayer, used to notice the change in either direction.
        /// </summary>
        private bool wasDriven;
        /// <summary>
        /// Both begin false, which matches the lamps because Start switches them off.
        /// </summary>
        private bool brakeLampsOn, reverseLampsOn;

        [DumpRead] public bool headlightsOn => OnOff;
        [DumpRead] public bool brakeLightsLit => brakeLampsOn;
        [DumpRead] public bool reverseLightsLit => reverseLampsOn;
        [DumpRead] public bool calledPolice => isCalledPolice;

        public Rigidbody Body => body;
        public v_vehicle_UI Hud => myUI;

        protected override void Awake()
        {
            // Any of these may be missing, so the rest of the class tests them for null before
            // use.
            body = GetComponent<Rigidbody>();
            physics = GetComponent<CarPhysics>();
            inputDriver = GetComponent<CarInputDriver>();
            if (bodyPaint != null)
                foreach (var part in PaintSystem.BodyPartsToColor)
                {
                    var r = part != null ? part.GetComponent<Renderer>() : null;
                    // The parts all receive the same material here; Paint later gives a renderer
                    // its own copy before it changes the colour.
                    if (r != null) r.material = bodyPaint;
                }
        }

        protected override void Start()
        {
            var cc = FindObjectOfType<ThirdPersonController>();
            Player = cc != null ? cc.gameObject : Player;
            if (isInGarage) return;
            var c = CarControllingSystem;
            s_gas = c.Gas.ToString(); s_brake = c.Brake.ToString(); s_turbo = c.Turbo.ToString();
            s_gunstandard = c.StandardGun.ToString(); s_specialweapon = c.SpecialWeapon.ToString();
            s_weapon1 = c.SelectedWeapon1.ToString(); s_weapon2 = c.SelectedWeapon2.ToString();
            s_lightsonoff = c.LightsOnOff.ToString(); s_chasecam = c.ChaseCameraOnOff.ToString();
            s_exitvehicle = c.ExitVehicle.ToString(); s_handbrake = c.HandBrake.ToString();
            if (DoorSystem.DoorHinge != null) StartCoroutine(SetUpHinge());
            var l = LightingSystem;
            // The lamps are switched directly because SetBrakeLamps and SetReverseLamps would
            // return at once: their flags already say off.
            SetLights(l.VehicleLights, false); SetLights(l.BrakeLights, false); SetLights(l.ReverseLights, false);
            Show(l.VehicleFlares, false); Show(l.BrakeFlares, false); Show(l.ReverseFlares, false);
            ArmorSystem.currentArmor = ArmorSystem.MaxArmor;
            NitrousSystem.CurrentNitroAmount = NitrousSystem.MaxNitroAmount;
            // Inactive wheels are included. The number found here scales both the boost and the
            // refill in NitroStep.
            NitrousSystem.wcs = GetComponentsInChildren<WheelCollider>(true);
            Show(NitrousSystem.NitroFX, false);
            FuelSystem.CurrentFuelAmount = FuelSystem.MaxFuelAmount;
            if (NitrousSystem.Nitro_AudioClip != null && AudioComponents.NitroAudio != null) AudioComponents.NitroAudio.clip = NitrousSystem.Nitro_AudioClip;
        }

        /// <summary>The player's vehicle user (the one on the player character); looked for again at most twice a second while there is none.</summary>
        private vCarUser User
        {
            get
            {
                // This property is read several times per frame and a scene search is slow, hence
                // the half-second gap. Unscaled time lets the retry go on while the game's time is
                // stopped. Callers must expect null.
                if (user != null || Time.unscaledTime < nextUserLookup) return user;
                nextUserLookup = Time.unscaledTime + 0.5f;
                if (Player != null) user = Player.GetComponent<vCarUser>();
                if (user == null) user = FindObjectOfType<vCarUser>();
                return user;
            }
        }

        /// <summary>
        /// Negative infinity lets the very first lookup through, whatever the clock says.
        /// </summary>
        private float nextUserLookup = float.NegativeInfinity;

        /// <summary>True while the player sits at the wheel of this car.</summary>
        [DumpRead] public bool DrivenByPlayer => User != null && User.driving && User.currCar == gameObject;

        protected override void Update()
        {
            // Nothing below runs inside a station: the door stays as it is, no fuel burns and the
            // wheel is neither taken nor left.
            if (isInGarage) { StationFrame(); return; }
            DoorStep();
            var u = User;
            if (body != null)
            {
                // More than half of the brake axis gives a strong drag, and driving without it a
                // light one. With neither, the drag keeps its last value.
                if (Input.GetAxis("Brake") > 0.5f) body.drag = 2f;
                else if (u != null && u.driving) body.drag = 0.1f;
            }
            if (DrivenByPlayer)
            {
                PlayerDriving = true;
                ArmorSystem.isPlayerDriving = true;
                // Comes before the steps below so that the HUD is bound by the time HudStep fills
                // it.
                if (!wasDriven) TakeTheWheel();
                if (ChassisSystem.chassis.Length > 0) ChassisLean();
                var motor = AudioComponents.MotorAudio;
                // Waits until the motor source is silent, so a stop sound still playing is not cut
                // off by the start.
                if (!MotorSystem.engineStarted && (motor == null || !motor.isPlaying)) StartCoroutine(EngineStart());
                // When the tank is empty this clears the user's driving flag. The steps below
                // still finish the frame, the engine test at the end of Update can already stop
                // the engine, and LeaveTheWheel follows on the next frame.
                FuelStep();
                NitroStep();
                LightsStep();
                HudStep();
            }
            else
            {
                PlayerDriving = false;
                NitrousSystem.boosting = false;
                OnOff = false;
                if (wasDriven) LeaveTheWheel();
            }
            // Stands outside the branches because it asks whether the user drives at all. A
            // missing user counts as not driving, and engineStarted keeps it from running before
            // the first start.
            if (MotorSystem.engineStarted && (u == null || !u.driving) && !MotorSystem.engineStopped) StartCoroutine(EngineStop());
        }

        /// <summary>The first frame the player drives: the HUD is bound and the input driver reads the player.</summary>
        private void TakeTheWheel()
        {
            wasDriven = true;
            // Without a user BindHud is called with null.
            BindHud(User != null ? User.carUI_Prefab : null);
            if (inputDriver != null) inputDriver.enabled = true;
            if (physics != null) physics.enabled = true;
        }

        /// <summary>The player has let go: the car no longer reads the player's keys and its hand brake holds it.</summary>
        private void LeaveTheWheel()
        {
            wasDriven = false;
            // With an input driver, switching it off is enough here; without one, the hand brake
            // is set directly, as the last argument of Move.
            if (inputDriver != null) inputDriver.enabled = false;
            else physics?.Move(0f, 0f, 0f, 1f);
            // NitroStep no longer runs once the player has left, so the effects and the sound it
            // may have left on are ended here.
            Show(NitrousSystem.NitroFX, false);
            if (AudioComponents.NitroAudio != null) { AudioComponents.NitroAudio.loop = false; AudioComponents.NitroAudio.Stop(); }
            // LightsStep has stopped too, and these calls also bring the lamp flags back to off
            // for the next drive.
            SetBrakeLamps(false);
            SetReverseLamps(false);
        }

        private void ChassisLean()
        {
            if (body == null) return;
            float dt = Time.deltaTime;
            // pitch by the pitch rate and roll by the turn rate, both in the car's own frame
            var w = transform.InverseTransformDirection(body.angularVelocity);
            var c = ChassisSystem;
            foreach (var part in c.chassis)
            {
                if (part == null) continue;
                // Moves the lean part of the way to its target. From 0, with a pitch rate of 0.5,
                // a factor of 3 and a 0.02 second frame, the target is 1.5 and the step a tenth of
                // it, 0.15. The leans are shared, so this step is taken once for each chassis
                // part.
                c.verticalLean = Mathf.Clamp(Mathf.Lerp(c.verticalLean, w.x * c.chassisVerticalLean, dt * 5f), -3f, 3f);
                c.horizontalLean = Mathf.Clamp(Mathf.Lerp(c.horizontalLean, w.y * c.chassisHorizontalLean, dt * 3f), -5f, 5f);
                // Only pitch and roll are replaced; the part keeps the yaw it has.
                part.transform.localRotation = Quaternion.Euler(c.verticalLean, part.transform.localEulerAngles.y, c.horizontalLean);
            }
        }

        private IEnumerator EngineStart()
        {
            MotorSystem.engineStopped = false;
            // Both flags change before the first wait, so the next Update does not start the
            // engine again. They change even when there is no source or clip, and the engine then
            // simply starts without sound.
            MotorSystem.engineStarted = true;
            var motor = AudioComponents.MotorAudio;
            if (motor == null || MotorSystem.engineStart == null) yield break;
            motor.clip = MotorSystem.engineStart;
            motor.Play();
            yield return new WaitForSeconds(MotorSystem.engineStart.length);
            // The explicit stop ends the sound after one pass even if the source is set to loop.
            motor.Stop();
        }

        private IEnumerator EngineStop()
        {
            // Mirrors EngineStart: the flags are turned first, so Update asks for only one stop.
            MotorSystem.engineStopped = true;
            MotorSystem.engineStarted = false;
            var motor = AudioComponents.MotorAudio;
            if (motor == null || MotorSystem.engineStop == null) yield break;
            motor.clip = MotorSystem.engineStop;
            motor.Play();
            yield return new WaitForSeconds(MotorSystem.engineStop.length);
            motor.Stop();
        }

        /// <summary>Fills the armour gauges from the armour left, tinted by level when asked to.</summary>
        public void Armor()
        {
            // Inside a station this does nothing; there UpgradeCar fills the player's gauge
            // itself.
            if (isInGarage) return;
            var a = ArmorSystem;
            if (a.Health_HUD != null) Gauge(a.Health_HUD);
            if (DrivenByPlayer && a.PlayerHealth_HUD != null) Gauge(a.PlayerHealth_HUD);
        }

        private void Gauge(Image image)
        {
            var a = ArmorSystem;
            // The cast keeps the fraction: 30 of 100 gives 0.3, where whole-number division would
            // give 0.
            image.fillAmount = a.MaxArmor != 0 ? a.currentArmor / (float)a.MaxArmor : 0f;
            if (!a.useColor) return;
            // The bounds are whole numbers. With a MaxArmor of 100, 50 and above is full, 33 and
            // below is low, and 34 to 49 is medium.
            if (a.currentArmor >= a.MaxArmor / 2) image.color = a.FullHealth;
            else if (a.currentArmor <= a.MaxArmor / 3) image.color = a.LowHealth;
            else image.color = a.MedHealth;
        }

        public void OnCollisionEnter(Collision collision)
        {
            var other = collision.gameObject;
            if (other == null) return;
            // barrels burst and cost the car a little
            if (other.CompareTag("Barrel"))
            {
                var barrel = other.GetComponent<Breakable>();
                // An object with the tag but no Breakable costs the car nothing at this point. A
                // barrel hit does not end the method, so the checks below still see it.
                if (barrel != null)
                {
                    barrel.SetChild();
                    Health?.TakeDamage(new Damage(2f, transform, "Car"));
                }
            }
            // the first bump into a police car, with the player at the wheel, calls the police
            var police = other.GetComponentInParent<IRammedPoliceCar>();
            if (police != null && !isCalledPolice)
            {
                isCalledPolice = true;
                if (Player != null && User != null && User.currCar == gameObject) police.PlayerRammed(this);
            }
            CrashEffects(collision);
        }

        /// <summary>
        /// A missing component is not remembered as missing: the lookup is repeated until it
        /// succeeds, which is needed because health is added only when someone boards.
        /// </summary>
        private Health Health => health != null ? health : health = GetComponent<Health>();

        /// <summary>
        /// Contacts with these layers make no crash. The names are turned into layer numbers once,
        /// for all cars.
        /// </summary>
        private static readonly int[] quietLayers =
        {
            LayerMask.NameToLayer("Road"), LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Enemy"), LayerMask.NameToLayer("Ignore Raycast"),
        };

        private void CrashEffects(Collision collision)
        {
            // Without crash clips the whole method ends here, so such a car throws no debris and
            // takes no impact damage either.
            if (collision.contactCount == 0 || DamageSystem.crashClips == null || DamageSystem.crashClips.Length == 0) return;
            var contact = collision.GetContact(0);
            var mine = contact.thisCollider;
            // A wheel touching something is ordinary driving, not a crash. Only the first contact
            // point is looked at.
            if (mine != null && mine.gameObject.layer == LayerMask.NameToLayer("Wheel")) return;
            int otherLayer = collision.gameObject.layer;
            foreach (var q in quietLayers) if (otherLayer == q) return;
            var debris = DamageSystem.crashdebris;
            if (debris != null && debris.Count > 0)
            {
                // The upper bound of a whole-number Random.Range is left out of the draw, so Count
                // and Length never become an index. An empty entry in the list just means no
                // debris this time.
                var template = debris[Random.Range(0, debris.Count)];
                // Turns the debris so that its up direction points along the contact's normal,
                // away from the surface.
                if (template != null) Instantiate(template, contact.point, Quaternion.FromToRotation(Vector3.up, contact.normal));
            }
            var audio = AudioComponents.DamageAudio;
            if (audio != null)
            {
                var clips = DamageSystem.crashClips;
                audio.clip = clips[Random.Range(0, clips.Length)];
                audio.pitch = Random.Range(1f, 1.3f);
                audio.volume = Random.Range(0.5f, 1f);
                // A crash sound already playing is not started again by the next contact.
                if (!audio.isPlaying) audio.Play();
            }
            // a hard impact takes health (the speed into the obstacle, not along it); the kit's health, added on
            // boarding, lets the car smoke and burn
            float speed = Mathf.Abs(Vector3.Dot(collision.relativeVelocity, contact.normal));
            var h = Health;
            // Damage grows from zero at the threshold, without a jump: with the defaults an impact
            // of 10 m/s costs (10 - 3) * 4 = 28, and one of exactly 3 costs nothing.
            if (h != null && speed > DamageSystem.damageFromSpeed)
                h.TakeDamage(new Damage((speed - DamageSystem.damageFromSpeed) * DamageSystem.damagePerSpeed, transform, "Crash"));
        }

        private static void SetLights(Light[] lights, bool on)
        {
            if (lights == null) return;
            foreach (var l in lights) if (l != null) l.enabled = on;
        }

        private static void Show(GameObject[] objects, bool on)
        {
            if (objects == null) return;
            // NitroStep calls this on each frame, so objects already in the wanted state are
            // passed over.
            foreach (var o in objects) if (o != null && o.activeSelf != on) o.SetActive(on);
        }

        private static void SetMaterial(Renderer[] renderers, Material m)
        {
            // A null material means none was set, and the renderers then keep the one they wear.
            if (renderers == null || m == null) return;
            foreach (var r in renderers) if (r != null) r.material = m;
        }
    }
}
