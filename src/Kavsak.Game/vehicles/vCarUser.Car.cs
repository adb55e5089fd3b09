using System.Collections;
using System.Runtime.CompilerServices;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Game.Core;
using Kavsak.Kits.Character;
using Kavsak.Kits.Maps;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Game.Vehicles
{
    /// <summary>Getting into a car (taking a traffic car over), driving it, leaving it, and pouring a fuel can.</summary>
    public sealed partial class vCarUser
    {
        /// <summary>Index of the driver camera in the camera's state list.</summary>
        public const int DriverCameraIndex = 5;
        public const float SmallCarCameraDistance = 5.5f;
        public const float HugeCarCameraDistance = 7f;
        public const float BoardingTime = 4.5f;

        // the driver camera's distance as the state list was written, so an ordinary car gets it back
        private static readonly ConditionalWeakTable<CameraState, StrongBox<float>> authoredDistance = new ConditionalWeakTable<CameraState, StrongBox<float>>();

        private void EnterCar()
        {
            if (currCar != null && !driving && !OutOfGas && !inSequence && EnterExitPressed() && !KitBridge.IsDead(gameObject)) BoardCar(currCar);
            if (!driving) PourFuelCan();
        }

        private void BoardCar(GameObject carObject)
        {
            var car = carObject.GetComponent<V_CarControl>();
            if (car == null) { Debug.LogError("vCarUser: " + carObject.name + " is tagged as a car but has no V_CarControl"); return; }
            var burnt = carObject.GetComponent<CarHealth>();
            if (burnt != null && burnt.hasExploded) return;
            var traffic = carObject.GetComponent<IAutoDriver>() as MonoBehaviour;

            // every car, placed or taken from the traffic, gets the driver camera and its controllers
            var cam = Camera;
            if (cam != null)
            {
                cam.ChangeState("DriverCam", true);
                DriverCameraDistance(cam, car);
                cam.target = carObject.transform;
                cam.autoBehindTarget = true;
                cam.lockCamera = true;
            }
            FindObjectOfType<Minimap>()?.SetTarget(carObject.transform);
            if (detector != null) detector.SetParent(carObject.transform, true);
            if (carObject.GetComponent<Health>() == null)
            {
                var carHealth = carObject.GetComponent<CarHealth>();
                if (carHealth != null) carHealth.enabled = true;
                carObject.AddComponent<Health>();
            }
            var obstacle = carObject.GetComponent<NavMeshObstacle>();
            if (obstacle != null) obstacle.enabled = false;
            var rb = carObject.GetComponent<Rigidbody>();
            if (rb != null) rb.drag = 0.1f;
            if (traffic != null)
            {
                // only a car taken from the traffic counts as the player's stolen car (the police and the wreck's game over read it)
                isUseCar = true;
                traffic.CancelInvoke();
                traffic.StopAllCoroutines();
                if (rb != null)
                {
                    rb.isKinematic = true;
                    rb.isKinematic = false;
                    rb.velocity = Vector3.zero;
                    rb.angularVelocity = Vector3.zero;
                }
                carObject.transform.SetParent(null, true);
                traffic.enabled = false;
            }
            var physics = carObject.GetComponent<CarPhysics>();
            if (physics != null) physics.enabled = true;
            car.enabled = true;
            var righting = carObject.GetComponent<CarSelfRighting>();
            if (righting != null) righting.enabled = true;
            var sound = carObject.GetComponentInChildren<CarEngineSound>(true);
            if (sound != null) sound.enabled = true;
            // the input driver is switched on by the car once the player sits at the wheel
            if (physics != null && !physics.isCarStolen)
            {
                physics.isCarStolen = true;
                if (traffic != null) EjectDriver(carObject, car);
            }

            FindVehicleHud();
            vehicleType = VehicleType.car;
            SetCurrentCar(carObject.transform);
            SetLayerWeight();
            if (car.DoorSystem.lowDoors) _getInLowCar = true; else _getInCar = true;
            if (_charCtrl == null || _charCtrl.enabled) StartCoroutine(GetInCar(car));
        }

        /// <summary>The traffic car's driver gets out: the car's own ejector (a police car) or the citizen system.</summary>
        private void EjectDriver(GameObject carObject, V_CarControl car)
        {
            var ejector = carObject.GetComponent<ICarDriverEjector>() ?? citizenSystem;
            ejector?.EjectDriver(car);
        }

        /// <summary>Small cars are watched from closer, huge ones from further; any other car from the distance the list gives.</summary>
        private static void DriverCameraDistance(ThirdPersonCamera cam, V_CarControl car)
        {
            var states = cam.States.tpCameraStates;
            if (states.Count <= DriverCameraIndex) return;
            var state = states[DriverCameraIndex];
            float authored = authoredDistance.GetValue(state, s => new StrongBox<float>(s.defaultDistance)).Value;
            float distance = authored;
            if (car.isSmallVehicle) distance = SmallCarCameraDistance;
            if (car.isHugeVehicle) distance = HugeCarCameraDistance;
            state.defaultDistance = distance;
        }

        private IEnumerator GetInCar(V_CarControl car)
        {
            inSequence = true;
            if (shooter != null) shooter.alwaysAim = false;
            if (weapons != null) { weapons.AimingFalseForCar(); weapons.UnEquipWeapon(); }
            if (NomralUI != null) NomralUI.SetActive(false);
            HandleEnterVehicle();
            car.DoorSystem.openDoor = true;
            var stand = StandPoint(car);
            PlaceAt(stand, parent: true);
            yield return StepAcross(stand, car.PlayerPositionSystem.Seat);
            driving = true;
            car.DoorSystem.openDoor = false;
            PlaceAt(car.PlayerPositionSystem.Seat, parent: true);
            var p = car.PlayerPositionSystem;
            SetCarIkTransform(p.rightHandTarget, p.leftHandTarget, p.rightFootTarget, p.leftFootTarget, p.rightKneeHint, p.leftKneeHint, 1f, 1f);
            allowIK = p.rightHandTarget != null || p.leftHandTarget != null || p.rightFootTarget != null || p.leftFootTarget != null;
            allowRh = true;
            inSequence = false;
        }

        /// <summary>Time at the end of getting in or out in which the character slides between the door and the seat.</summary>
        private const float SlideTime = 1f;

        /// <summary>
        /// The wait of getting in or out: the character stays where it was put, and in the last second slides from there
        /// to where it goes, as the clip sits it down or stands it up.
        /// </summary>
        private IEnumerator StepAcross(Transform from, Transform to)
        {
            yield return new WaitForSeconds(BoardingTime - SlideTime);
            float start = Time.time;
            while (Time.time - start < SlideTime)
            {
                if (from != null && to != null)
                {
                    float k = Mathf.SmoothStep(0f, 1f, (Time.time - start) / SlideTime);
                    transform.SetPositionAndRotation(Vector3.Lerp(from.position, to.position, k), Quaternion.Slerp(from.rotation, to.rotation, k));
                }
                yield return null;
            }
        }

        /// <summary>Where the driver stands beside the car: its sit point, or its child named "sitPoint".</summary>
        private static Transform StandPoint(V_CarControl car)
        {
            var p = car.PlayerPositionSystem.sitPoint;
            if (p != null) return p.transform;
            return car.transform.FindDeep("sitPoint");
        }

        /// <summary>
        /// The car exits. A press while driving leaves the car; so does a press in a car whose tank ran dry,
        /// and that exit hands back the camera, the detector, the input and the car's flags just as the other does.
        /// </summary>
        private void CarExits(bool pressed)
        {
            if (driving)
            {
                if (pressed && !inSequence) LeaveCar();
                return;
            }
            if (OutOfGas && !flying && pressed && !inSequence) LeaveCar();
        }

        private void LeaveCar()
        {
            if (input != null) { input.enabled = false; input.SetLockAllInput(false); }
            var cam = Camera;
            if (cam != null)
            {
                cam.autoBehindTarget = false;
                cam.target = transform;
                cam.lockCamera = false;
            }
            if (detector != null) detector.SetParent(transform, true);
            isUseCar = false;
            var car = currentVCarContol;
            if (car != null) PlaceAt(StandPoint(car), parent: false);
            _getInCar = driving = _getInLowCar = OutOfGas = false;
            allowIK = false;
            if (car != null && car.Body != null) car.Body.drag = 2f;
            StartCoroutine(GetOutCar(car));
        }

        private IEnumerator GetOutCar(V_CarControl car)
        {
            inSequence = true;
            if (weapons != null && weapons.AddOnStarted) weapons.HolsterActive();
            if (carUI_Prefab != null) carUI_Prefab.SetActive(false);
            Transform point = null;
            if (car != null)
            {
                PlaceAt(car.PlayerPositionSystem.Seat, parent: true);
                point = StandPoint(car);
                car.DoorSystem.openDoor = true;
            }
            yield return StepAcross(car != null ? car.PlayerPositionSystem.Seat : null, point);
            if (point != null) PlaceAt(point, parent: false);
            else Detach();
            HandleExitVehicle();
            driving = false;
            OutOfGas = false;
            if (_charCtrl != null) { _charCtrl.velocity = Vector3.zero; _charCtrl.enabled = true; }
            inSequence = false;
        }

        /// <summary>A fuel can goes into the car in front, filling it to half a tank when it is not full.</summary>
        private void PourFuelCan()
        {
            if (!hasFuelinInventory || !addFuelInput.GetButtonDown()) return;
            var car = currCar != null ? currCar.GetComponent<V_CarControl>() : null;
            if (car == null) return;
            var fuel = car.FuelSystem;
            if (fuel.CurrentFuelAmount >= fuel.MaxFuelAmount) return;
            fuel.CurrentFuelAmount = fuel.MaxFuelAmount * 0.5f;
            hasFuelinInventory = false;
        }
    }
}
