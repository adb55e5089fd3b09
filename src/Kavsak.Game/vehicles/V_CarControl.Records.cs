/*
 * Groups the car's settings and its running state into small records that the other parts of the
 * class read and write. The records have no methods: Start fills the amounts that begin full, and
 * the step methods then change them while the player drives. Settings such as rates and limits
 * therefore sit beside live values such as the fuel, nitro and armour left. Arrays and lists start
 * empty instead of null, so a car that sets none of them still passes through the loops without a
 * check.
 */
using System.Collections.Generic;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Vehicles
{
    /// <summary>The car's configuration records, one instance of each per car, set in the scene.</summary>
    public sealed partial class V_CarControl
    {
        /// <summary>Which gamepad button (by its binding name) does what.</summary>
        public sealed class vControlSystem
        {
            /// <summary>
            /// Start turns these values into their names once, and the input calls use those
            /// strings, so changing a button here after Start has no effect on a running car.
            /// </summary>
            public ControllerSetup Gas = ControllerSetup.X;
            public ControllerSetup Brake = ControllerSetup.A;
            public ControllerSetup HandBrake = ControllerSetup.B;
            public ControllerSetup Turbo = ControllerSetup.Y;
            public ControllerSetup StandardGun = ControllerSetup.LB;
            public ControllerSetup SpecialWeapon = ControllerSetup.RB;
            public ControllerSetup SelectedWeapon1 = ControllerSetup.RT;
            public ControllerSetup SelectedWeapon2 = ControllerSetup.LT;
            public ControllerSetup LightsOnOff = ControllerSetup.Back;
            public ControllerSetup ChaseCameraOnOff = ControllerSetup.RightStickClick;
            public ControllerSetup ExitVehicle = ControllerSetup.Start;
        }

        /// <summary>Where the driver sits, where he stands while getting in and out, and what his hands and feet hold.</summary>
        public sealed class vPlayerPositionSystem
        {
            public Transform Seat;
            public GameObject sitPoint;
            /// <summary>The steering wheel's grips and the pedals the seated driver's limbs reach for (may be empty).</summary>
            public Transform rightHandTarget, leftHandTarget, rightFootTarget, leftFootTarget, rightKneeHint, leftKneeHint;
        }

        public sealed class vArmorSystem
        {
            /// <summary>
            /// Start copies this into currentArmor. At zero the gauge shows empty, because Gauge
            /// avoids the division.
            /// </summary>
            public int MaxArmor;
            public int currentArmor;
            public GameObject DestructPrefab;
            public bool doOnce;
            public int DamageValue;
            public Transform raycastout;
            public bool useColor;
            public Image Health_HUD;
            public Image ArmorIcon;
            public Image Health_HUDBack;
            public Image PlayerHealth_HUD;
            public Image PlayerHealth_HUDBack;
            /// <summary>
            /// Gauge uses these three tints only when useColor is set; otherwise the images keep
            /// the colour they have.
            /// </summary>
            public Color FullHealth = new Color(0f, 1f, 0f, 1f);
            public Color MedHealth = new Color(1f, 0.92156863f, 0.015686275f, 1f);
            public Color LowHealth = new Color(1f, 0f, 0f, 1f);
            public bool AlwaysShowHUD;
            public bool isPlayerDriving;
        }

        public sealed class vColorSystem
        {
            /// <summary>
            /// The first entry matters more than the rest: its renderer supplies the colour the
            /// paint shop remembers on entry.
            /// </summary>
            public GameObject[] BodyPartsToColor = System.Array.Empty<GameObject>();
        }

        public sealed class vDoorSystem
        {
            /// <summary>The driver's door; in the scene it carries a hinge joint and a physics body.</summary>
            public GameObject DoorHinge;
            public bool lowDoors;
            public AudioClip OpenDoorSound;
            public AudioClip CloseDoorSound;
            /// <summary>Set by the vehicle user while the player gets in or out: the door swings open.</summary>
            public bool openDoor;
        }

        public sealed class vchassisSystem
        {
            public GameObject[] chassis = System.Array.Empty<GameObject>();
            public WheelCollider RearRightWheel;
            /// <summary>
            /// Factors on the pitch rate and the turn rate. ChassisLean limits the result to 3
            /// degrees of pitch and 5 of roll, so with a factor of 3 a pitch rate of 1 already
            /// reaches the limit, and larger factors only get there sooner.
            /// </summary>
            public float chassisVerticalLean = 3f;
            public float chassisHorizontalLean = 3f;
            /// <summary>
            /// The two leans are running values: each step eases from the last one towards the new
            /// target, so resetting them makes the body jump.
            /// </summary>
            public float horizontalLean;
            public float verticalLean;
        }

        public sealed class vDamageSystem
        {
            public List<GameObject> crashdebris = new List<GameObject>();
            public AudioClip[] crashClips = System.Array.Empty<AudioClip>();
            /// <summary>An impact slower than this (m/s) leaves the car's health as it is.</summary>
            public float damageFromSpeed = 3f;
            /// <summary>Health taken per m/s of impact speed above <see cref="damageFromSpeed"/>.</summary>
            public float damagePerSpeed = 4f;
        }

        public sealed class vMotorSystem
        {
            /// <summary>
            /// Both are false until the first start; after that exactly one is true. Update tests
            /// them so that each engine coroutine is begun once and not on each frame.
            /// </summary>
            public bool engineStopped;
            public bool engineStarted;
            public AudioClip engineStart;
            public AudioClip engineStop;
        }

        public sealed class vExhaustSystem
        {
            public GameObject[] ExhaustEffect = System.Array.Empty<GameObject>();
        }

        public sealed class vNitroSystem
        {
            /// <summary>
            /// When true, the tank refills while the player is not boosting, but a boost can begin
            /// only above half of MaxNitroAmount. When false, nothing refills and a boost can begin
            /// from 0.01.
            /// </summary>
            public bool InfiniteNitro = true;
            public GameObject[] NitroFX = System.Array.Empty<GameObject>();
            /// <summary>Acceleration (m/s²) each wheel collider adds while boosting.</summary>
            public float boostPower = 5f;
            public float MaxNitroAmount = 1f;
            public float RefillRate = 0.05f;
            /// <summary>
            /// Taken per second of boost, however many wheels there are: a full tank of 1 at 0.6
            /// lasts about 1.65 seconds, until 0.01 is left.
            /// </summary>
            public float ConsumeRate = 0.6f;
            public AudioClip Nitro_AudioClip;
            public float CurrentNitroAmount;
            public Color OriginalMPHColor = Color.white;
            public Image NitroGauge;
            public bool boosting;
            /// <summary>
            /// Start overwrites this with the wheel colliders found below the car, so entries set
            /// by hand are lost. Both the boost and the refill grow with its length.
            /// </summary>
            public WheelCollider[] wcs = System.Array.Empty<WheelCollider>();
        }

        public sealed class vFuelSystem
        {
            public bool InfiniteFuel;
            public float MaxFuelAmount = 20f;
            public float CurrentFuelAmount;
            /// <summary>
            /// Fuel burnt per second of driving, whatever the speed: a tank of 20 lasts 400 seconds
            /// at 0.05.
            /// </summary>
            public float ConsumeRate = 0.05f;
            public Image GasTankFill;
        }

        public sealed class vLightingSystem
        {
            public Renderer[] headlightObjects = System.Array.Empty<Renderer>();
            public Renderer[] brakelightObjects = System.Array.Empty<Renderer>();
            public Renderer[] reverselightObjects = System.Array.Empty<Renderer>();
            /// <summary>
            /// A lamp's material pair may be left empty: SetMaterial ignores a null material, and
            /// the lamp's lights and flares still switch.
            /// </summary>
            public Material headlightsOnMaterial, headlightsOffMaterial;
            public Material brakelightsOnMaterial, brakelightsOffMaterial;
            public Material reverselightsOnMaterial, reverselightsOffMaterial;
            public Light[] VehicleLights = System.Array.Empty<Light>();
            public Light[] BrakeLights = System.Array.Empty<Light>();
            public Light[] ReverseLights = System.Array.Empty<Light>();
            public GameObject[] VehicleFlares = System.Array.Empty<GameObject>();
            public GameObject[] BrakeFlares = System.Array.Empty<GameObject>();
            public GameObject[] ReverseFlares = System.Array.Empty<GameObject>();
        }

        public sealed class vGUISystem
        {
            public float CurrentCarSpeed;
            public Image MPH_GAUGE;
            public Text MPH_SPEED;
            /// <summary>
            /// When set, the station frames also hide the HUD's speedometer gauge.
            /// </summary>
            public bool useSpeedometerImage;
            public Sprite SpeedometerImage;
        }

        public sealed class vAudioSystem
        {
            public AudioSource OtherAudio;
            public AudioSource NitroAudio;
            public AudioSource CarAudio;
            /// <summary>
            /// The start and the stop sound share this source, and Update waits for it to fall
            /// silent before it starts the engine.
            /// </summary>
            public AudioSource MotorAudio;
            public AudioSource DamageAudio;
        }
    }
}
