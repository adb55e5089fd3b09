/*
 * Covers the player on foot meeting vehicles: finding one ahead by its tag, boarding and leaving,
 * the distance of the driver camera, and the fuel can. CarRig supplies the ground, player, car and
 * camera, and the tests act through pressed or held inputs before reading the state of the
 * components. Boarding and leaving take seconds, so state is read part way through as well as at
 * the end. Cars are given time to settle and the player a few steps beside the door before a key
 * is pressed, since the press acts on the vehicle he has already found.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Character;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Game.Tests.Vehicles
{
    /// <summary>The player meeting vehicles: the look ahead, getting into a car and out of it, the driver camera and the fuel can.</summary>
    public class VehicleUserTests
    {
        /// <summary>
        /// Makes a bare box with nothing but a collider and the tag, so a find can come from the
        /// tag and the position alone. The scale gives the box its size.
        /// </summary>
        private static GameObject Tagged(string tag, Vector3 centre, Vector3 size)
        {
            var go = new GameObject("Thing " + tag) { tag = tag };
            go.transform.position = centre;
            go.transform.localScale = size;
            go.AddComponent<BoxCollider>();
            return go;
        }

        /// <summary>
        /// With a gap of 0.95 and a height of 1 the wall is centred at z = 1.00 and is 0.1 thick,
        /// so its near face lies at 0.95, inside the one unit reach. A gap of 1.05 puts that face
        /// just beyond it.
        /// </summary>
        [Theory]
        [InlineData("carDoor", 0.95f, 1f, true)]
        [InlineData("carDoor", 1.05f, 1f, false)] // more than a unit in front of the point a unit above the feet
        [InlineData("carDoor", 0.5f, 0.4f, false)] // low enough for the look ahead to pass over it
        [InlineData("choppaDoor", 0.6f, 1f, true)]
        [InlineData("glider", 0.6f, 1f, true)]
        [InlineData("boatDoor", 0.6f, 1f, true)]
        [InlineData("motorBike", 0.6f, 1f, true)]
        [InlineData("Boat", 0.6f, 1f, false)] // a boat is found at its door
        [InlineData("Untagged", 0.6f, 1f, false)]
        public void The_look_ahead_finds_a_vehicle_by_its_tag_within_one_unit(string tag, float gap, float height, bool found)
        {
            var host = CarRig.Ground();
            var user = CarRig.Player(Vector3.zero);
            // a thin wall whose near face is gap units ahead of the character's centre line, reaching height
            Tagged(tag, new Vector3(0f, height / 2f, gap + 0.05f), new Vector3(2f, height, 0.1f));
            host.RunSeconds(0.2f);
            Assert.Equal(found, user.currCar != null);
            if (found) Assert.Equal("Thing " + tag, user.currCar.name);
        }

        [Fact]
        public void Getting_into_a_placed_car_hands_it_the_player_and_the_driver_camera_and_getting_out_gives_them_back()
        {
            var s = CarRig.AtCar();
            var input = s.user.GetComponent<ShooterMeleeInput>();
            var door = s.car.DoorSystem.DoorHinge.transform;
            // The closed pose is kept so that the door can be measured against it twice: well open
            // during boarding, and back within half a degree once the player drives.
            var closed = door.localRotation;
            CarRig.Press("E");
            // Half a second in, the player already belongs to the car but is not driving yet. He
            // hangs on the sit point outside the seat proper, and his own input and collision are
            // off.
            s.host.RunSeconds(0.5f);
            Assert.True(s.user._getInCar && s.user.boardingOrLeaving && !s.user.driving);
            Assert.Equal(VehicleType.car, s.user.vehicleType);
            Assert.Same(s.car, s.user.currentVCarContol);
            Assert.Same(s.car.PlayerPositionSystem.sitPoint.transform, s.user.transform.parent);
            Assert.Equal("DriverCam", s.cam.currentStateName);
            Assert.Same(s.car.transform, s.cam.target);
            Assert.True(s.cam.lockCamera && s.cam.autoBehindTarget);
            Assert.True(input.lockInput);
            Assert.False(s.user.GetComponent<CharacterController>().enabled);
            // a placed car is as drivable as a taken-over one, but its input waits for the driver
            Assert.True(s.car.GetComponent<CarPhysics>().enabled && s.car.GetComponent<CarSelfRighting>().enabled);
            Assert.False(s.car.GetComponent<CarInputDriver>().enabled);
            Assert.NotNull(s.car.GetComponent<Health>());
            s.host.RunSeconds(1.5f);
            Assert.True(s.car.doorJointAdded && Quaternion.Angle(closed, door.localRotation) > 30f, "the door swings open");

            // pressing again while getting in starts nothing on top
            CarRig.Press("E");
            s.host.RunSeconds(2.55f); // 4.5 s after the first press
            Assert.True(s.user.driving && !s.user.boardingOrLeaving);
            // The parent has changed from the sit point to the seat, which marks the end of
            // getting in.
            Assert.Same(s.car.PlayerPositionSystem.Seat, s.user.transform.parent);
            // The extra half second gives a remembered second press the chance to show itself as a
            // leaving.
            s.host.RunSeconds(0.5f);
            Assert.True(s.user.driving, "the second press did not start a leaving");
            Assert.True(s.car.GetComponent<CarInputDriver>().enabled && s.car.PlayerDriving);
            // The car display is optional; a player without one passes.
            Assert.True(s.user.carUI_Prefab == null || s.user.carUI_Prefab.activeSelf);
            Assert.False(s.car.doorJointAdded);
            Assert.True(Quaternion.Angle(closed, door.localRotation) < 0.5f, "the door is shut again");

            CarRig.Press("E");
            // One step is enough for control, camera and drag to change over, while the walk out
            // of the car still takes seconds.
            s.host.Step();
            Assert.False(s.user.driving);
            Assert.Equal(2f, s.car.Body.drag);
            Assert.False(s.cam.lockCamera || s.cam.autoBehindTarget);
            Assert.Same(s.user.transform, s.cam.target);
            Assert.False(input.lockInput);
            CarRig.Press("E"); // ignored while getting out
            s.host.RunSeconds(4.6f);
            Assert.False(s.user.boardingOrLeaving || s.user.driving || s.user._getInCar);
            Assert.Null(s.user.transform.parent);
            Assert.True(Vector3.Distance(s.user.transform.position, s.car.PlayerPositionSystem.sitPoint.transform.position) < 0.05f);
            Assert.True(input.enabled && s.user._charCtrl.enabled && s.user.GetComponent<CharacterController>().enabled);
            Assert.Equal("Default", s.cam.currentStateName);
            // the car left behind no longer reads the player's keys and holds its hand brake
            Assert.False(s.car.GetComponent<CarInputDriver>().enabled || s.car.PlayerDriving);
            // The same forward key would drive the car or walk the player. The car must stay
            // within 0.05 while the player moves more than 1, which shows who receives it.
            var before = s.car.transform.position;
            CarRig.Hold("Vertical", 1f, 1f);
            s.host.RunSeconds(1f);
            Assert.True(Vector3.Distance(before, s.car.transform.position) < 0.05f);
            Assert.True((s.user.transform.position - before).magnitude > 1f, "the player walked off");
        }

        /// <summary>
        /// The second row ends with the small car again, so a distance left over from the van would
        /// be caught.
        /// </summary>
        [Theory]
        [InlineData(new[] { "CarSedan" }, new[] { 6f })]
        [InlineData(new[] { "CarSmall", "CarSedan", "CarVan", "CarSmall" }, new[] { 5.5f, 6f, 7f, 5.5f })]
        public void The_driver_camera_sits_closer_behind_small_cars_and_further_behind_huge_ones(string[] cars, float[] distances)
        {
            var host = CarRig.Ground();
            var user = CarRig.Player(new Vector3(0f, 0f, -30f));
            var cam = CarRig.Camera;
            for (int i = 0; i < cars.Length; i++)
            {
                // The cars stand 10 units apart along x, and the earlier ones stay where they are,
                // so the player is always set beside the newest.
                var car = CarRig.Car(cars[i], new Vector3(i * 10f, 1f, 0f));
                host.RunSeconds(1.2f);
                user.transform.position = CarRig.BesideDoor(car);
                user.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
                host.RunSeconds(0.1f);
                CarRig.Press("E");
                Assert.True(host.RunUntil(() => user.driving, 5f), "in " + cars[i]);
                // The distance is read from the shared driver camera state, which boarding has to
                // set anew for each car.
                Assert.Equal(distances[i], cam.States.tpCameraStates[vCarUser.DriverCameraIndex].defaultDistance);
                CarRig.LeaveAndWait(host, user);
            }
        }

        [Fact]
        public void A_car_both_small_and_huge_gets_the_huge_distance()
        {
            var s = CarRig.AtCar("CarSmall");
            // Set before boarding, because the distance is chosen when the player gets in.
            s.car.isHugeVehicle = true;
            CarRig.Board(s);
            Assert.Equal(vCarUser.HugeCarCameraDistance, s.cam.States.tpCameraStates[vCarUser.DriverCameraIndex].defaultDistance);
        }

        /// <summary>
        /// The can sets the tank to half and does not add to it, so both 0.8 and 0.1 of a tank end
        /// at 0.5. A tank that is already full is the exception.
        /// </summary>
        [Theory]
        [InlineData(0.8f, 0.5f, false)]  // a can into a tank four-fifths full leaves it half full
        [InlineData(0.1f, 0.5f, false)]
        [InlineData(1f, 1f, true)]       // a full tank takes nothing and the can is kept
        public void A_fuel_can_fills_the_car_in_front_to_half_a_tank(float before, float after, bool canKept)
        {
            var s = CarRig.AtCar();
            var f = s.car.FuelSystem;
            f.CurrentFuelAmount = f.MaxFuelAmount * before;
            s.user.hasFuelinInventory = true;
            CarRig.Press("F");
            s.host.Step();
            // Compared to three decimals, as the amounts are fractions of a tank worked out in
            // floating point.
            Assert.Equal(f.MaxFuelAmount * after, f.CurrentFuelAmount, 3);
            Assert.Equal(canKept, s.user.hasFuelinInventory);
        }

        [Fact]
        public void The_fuel_can_goes_into_the_car_in_front_not_the_car_last_driven()
        {
            var s = CarRig.AtCar();
            // Driving the first car and leaving it makes it the car last driven, which the can
            // must then not choose.
            CarRig.Board(s);
            CarRig.LeaveAndWait(s.host, s.user);
            var other = CarRig.Car("CarSedan", new Vector3(12f, 1f, 0f));
            s.host.RunSeconds(1.2f);
            s.user.transform.position = CarRig.BesideDoor(other);
            s.user.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            s.host.RunSeconds(0.1f);
            // Nearly empties the second tank, so that reaching half can only come from the can.
            other.FuelSystem.CurrentFuelAmount = 1f;
            float first = s.car.FuelSystem.CurrentFuelAmount;
            s.user.hasFuelinInventory = true;
            CarRig.Press("F");
            s.host.Step();
            Assert.Equal(other.FuelSystem.MaxFuelAmount * 0.5f, other.FuelSystem.CurrentFuelAmount, 3);
            // Compared exactly: the first car's tank must not have been touched at all.
            Assert.Equal(first, s.car.FuelSystem.CurrentFuelAmount);
            Assert.False(s.user.hasFuelinInventory);
        }

        [Fact]
        public void Walking_into_a_fuel_can_picks_it_up_and_it_comes_back_later()
        {
            var host = CarRig.Ground();
            var user = CarRig.Player(Vector3.zero);
            // The can lies 3 units straight ahead, so walking forward is enough to run into it.
            var can = CarRig.Prefab("FuelCan", new Vector3(0f, 0f, 3f)).GetComponent<FuelCanPickup>();
            host.Step();
            CarRig.Hold("Vertical", 1f, 1.5f);
            Assert.True(host.RunUntil(() => user.hasFuelinInventory, 2f));
            // Taking the can hides its model and makes it unavailable but keeps the object, which
            // is how the same can is able to return.
            Assert.False(can.available || can.model.activeSelf);
            // Waits out the can's own setting, so the test holds when that time is changed.
            host.RunSeconds(can.respawnSeconds);
            Assert.True(can.available && can.model.activeSelf);
        }
    }
}
