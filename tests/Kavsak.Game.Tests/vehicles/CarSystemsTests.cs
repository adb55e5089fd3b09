/*
 * Tests the systems of a shipped car with the shipped player at the wheel. Driving builds the
 * scene through CarRig: the car settles, the player is stood at its door, the HUD is added and the
 * E press is run until the player is seated. A test then sets a system's fields or holds an input
 * by script, steps the host and reads the car, its gauges, lamps or sounds. Several checks depend
 * on the exact frame, so the number of steps between an action and its check matters. Tests of
 * getting out, repeated boarding, explosions and the garage go on from the same scene.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Game.Core;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Character;
using Kavsak.Kits.Vehicles;
using Kavsak.TestKit;

namespace Kavsak.Game.Tests.Vehicles
{
    /// <summary>The car's systems while the player drives it: fuel, nitro, lamps, armour, crashes, the brake drag and the damage stages.</summary>
    public class CarSystemsTests
    {
        /// <summary>
        /// Board returns in the first frame that reports driving, so one more step gives the car's
        /// systems a driven frame before a test looks at them. The data folder and the traffic flag
        /// are handed on to CarRig.AtCar.
        /// </summary>
        private static CarRig.Scene Driving(string prefab = "CarSedan", string dataDir = null, bool traffic = false)
        {
            var s = CarRig.AtCar(prefab, dataDir, traffic);
            CarRig.Prefab("VehicleHud", Vector3.zero);
            CarRig.Board(s);
            s.host.Step();
            return s;
        }

        /// <summary>
        /// The order within a frame is what counts here: fuel is burnt after the check for an empty
        /// tank has passed, so the first step leaves the amount negative with the player still
        /// driving, and only the next step's check strands the driver.
        /// </summary>
        [Fact]
        public void The_tank_runs_dry_in_one_frame_and_the_driver_is_stranded_in_the_next()
        {
            var s = Driving();
            var f = s.car.FuelSystem;
            f.CurrentFuelAmount = 0.0005f; // less than one frame of driving
            s.host.Step();
            Assert.True(f.CurrentFuelAmount < 0f, "burnt slightly below empty: " + f.CurrentFuelAmount);
            Assert.True(s.user.driving && !s.user.OutOfGas);
            s.host.Step();
            Assert.False(s.user.driving);
            Assert.True(s.user.OutOfGas);
            // The amount is below zero by now, but the gauge shows exactly empty.
            Assert.Equal(0f, f.GasTankFill.fillAmount);
            // from then on the car no longer answers the pedals and is held by its hand brake
            s.host.Step();
            Assert.False(s.car.GetComponent<CarInputDriver>().enabled);
            float burnt = f.CurrentFuelAmount;
            s.host.RunSeconds(1f);
            // Exact equality: a stranded car burns nothing more, so the amount does not sink
            // further below zero.
            Assert.Equal(burnt, f.CurrentFuelAmount);
        }

        /// <summary>
        /// Running dry already ends driving, so this exit starts from a different state than an
        /// ordinary one. The test checks that the flags, the camera, the drag, the controls and the
        /// player's parent still all come back.
        /// </summary>
        [Fact]
        public void Getting_out_of_a_car_whose_tank_ran_dry_gives_back_all_an_ordinary_exit_does()
        {
            using var folder = new TempFolder("cars");
            var dir = folder.Path;
            var s = Driving(dataDir: dir, traffic: true);
            Assert.True(s.user.isUseCar);
            var gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.deadPanel = new GameObject("DeadPanel");
            gm.deadPanel.SetActive(false);
            s.car.FuelSystem.CurrentFuelAmount = 0f;
            s.host.RunSeconds(0.1f);
            Assert.True(s.user.OutOfGas && !s.user.driving);
            CarRig.Press("E");
            s.host.Step();
            Assert.True(s.user.boardingOrLeaving);
            // These flags, the camera and the drag change in the step that starts the exit; the
            // player's own controls are checked only after the 4.6 s wait, when the getting out is
            // over.
            Assert.False(s.user.isUseCar || s.user.OutOfGas);
            Assert.Same(s.user.transform, s.cam.target);
            Assert.False(s.cam.lockCamera || s.cam.autoBehindTarget);
            Assert.Equal(2f, s.car.Body.drag);
            s.host.RunSeconds(4.6f);
            var input = s.user.GetComponent<ShooterMeleeInput>();
            Assert.True(input.enabled && !input.lockInput && s.user._charCtrl.enabled);
            Assert.Null(s.user.transform.parent);
            Assert.Equal("Default", s.cam.currentStateName);
            // the empty car burning out later is no game over for a player who has left it
            s.car.GetComponent<Health>().TakeDamage(new Damage(1000f));
            s.host.Step();
            Assert.True(s.car.GetComponent<CarHealth>().hasExploded);
            Assert.False(gm.deadPanel.activeSelf);
        }

        /// <summary>
        /// The fuel is set to 7 so that the gauge has to show the share of the tank and not simply
        /// full.
        /// </summary>
        [Fact]
        public void With_infinite_fuel_the_tank_and_its_gauge_stay_as_they_are()
        {
            var s = Driving();
            var f = s.car.FuelSystem;
            f.InfiniteFuel = true;
            f.CurrentFuelAmount = 7f;
            CarRig.Hold("Vertical", 1f, 3f);
            s.host.RunSeconds(3f);
            Assert.Equal(7f, f.CurrentFuelAmount);
            Assert.Equal(7f / f.MaxFuelAmount, f.GasTankFill.fillAmount, 4);
            f.InfiniteFuel = false;
            s.host.RunSeconds(1f);
            // The throttle hold ended with the first three seconds, so this second of burning
            // happens with no pedal pressed: the rate is per second of driving. Two decimals leave
            // room for a frame more or less.
            Assert.Equal(7f - f.ConsumeRate * 1f, f.CurrentFuelAmount, 2);
        }

        [Theory]
        [InlineData(true, 0.4f, false)]  // with endless nitro a boost starts only above half a charge
        [InlineData(true, 0.6f, true)]
        [InlineData(false, 0.05f, true)] // without it, any charge from 0.01 boosts
        public void Turbo_boosts_only_with_enough_nitro(bool infinite, float charge, bool boosts)
        {
            var s = Driving();
            var n = s.car.NitrousSystem;
            n.InfiniteNitro = infinite;
            // The charge in the rows is a share of the full tank. One step is enough, since the
            // choice to boost is made in the frame the input arrives, before much of the charge is
            // used.
            n.CurrentNitroAmount = charge * n.MaxNitroAmount;
            CarRig.Hold("Y", 1f, 0.1f);
            s.host.Step();
            Assert.Equal(boosts, n.boosting);
            Assert.Equal(boosts, n.NitroFX[0].activeSelf);
        }

        [Fact]
        public void A_boost_runs_the_charge_down_to_its_floor_pushes_the_car_and_refills_after_release()
        {
            var s = Driving();
            var n = s.car.NitrousSystem;
            // The hold of 2.2 s outlasts a full charge of about 1.7 s, so the boost ends because
            // the charge is gone and not because the input was let go.
            CarRig.Hold("Y", 1f, 2.2f);
            float start = Time.time;
            s.host.Step();
            Assert.True(n.boosting);
            var v0 = s.car.Body.velocity.magnitude;
            Assert.True(s.host.RunUntil(() => !n.boosting, 3f));
            // The boost stops once the charge is down to about 0.01, and the last frame's use can
            // carry it slightly below zero, hence the negative lower bound.
            Assert.InRange(n.CurrentNitroAmount, -0.02f, 0.011f);
            Assert.InRange(Time.time - start, 1.5f, 1.8f); // a full charge lasts about 1.7 s
            Assert.True(s.car.Body.velocity.magnitude - v0 > 10f, "boosted to " + s.car.Body.velocity.magnitude);
            // still held, it refills while not boosting but cannot start again below half a charge
            s.host.RunSeconds(0.4f);
            // About 2.1 s have passed since the press, so the input is still held at this check.
            Assert.False(n.boosting);
            // released, four wheel colliders refill it from empty in 5 s
            s.host.RunSeconds(5f);
            // Exact equality shows that refilling stops at the maximum and does not run past it.
            Assert.Equal(n.MaxNitroAmount, n.CurrentNitroAmount);
            Assert.Equal(1f, n.NitroGauge.fillAmount);
        }

        [Fact]
        public void Releasing_turbo_stops_the_boost_in_that_frame_and_refilling_begins()
        {
            var s = Driving();
            var n = s.car.NitrousSystem;
            // 0.35 s uses only about a fifth of a full charge, so here it is the release that ends
            // the boost, unlike in the test that runs the charge down.
            CarRig.Hold("Y", 1f, 0.35f);
            s.host.RunSeconds(0.3f);
            Assert.True(n.boosting);
            Assert.True(s.host.RunUntil(() => !n.boosting, 0.1f));
            float left = n.CurrentNitroAmount;
            Assert.False(n.NitroFX[0].activeSelf);
            s.host.Step();
            Assert.True(n.CurrentNitroAmount > left, "refilling");
        }

        /// <summary>
        /// Both the push and the refill work through the wheel colliders, so an empty array takes
        /// away both, while the boost itself still starts and uses up charge.
        /// </summary>
        [Fact]
        public void A_car_without_wheel_colliders_gets_no_push_and_never_refills()
        {
            var s = Driving();
            var n = s.car.NitrousSystem;
            n.wcs = new WheelCollider[0];
            n.CurrentNitroAmount = 0.7f;
            // The speed is cleared first, so any speed found afterwards would have come from the
            // boost.
            s.car.Body.velocity = Vector3.zero;
            CarRig.Hold("Y", 1f, 0.5f);
            s.host.RunSeconds(0.5f);
            Assert.True(n.CurrentNitroAmount < 0.7f);
            Assert.True(s.car.Body.velocity.magnitude < 0.5f);
            float left = n.CurrentNitroAmount;
            s.host.RunSeconds(2f);
            Assert.Equal(left, n.CurrentNitroAmount);
        }

        /// <summary>
        /// A lit lamp shows in several places, the car's flag, the flare object, the light and the
        /// material on the lamp, and these have to change together. The checks come once during the
        /// hold and once after it has run out.
        /// </summary>
        [Fact]
        public void Brake_lamps_light_while_braking_and_go_out_on_release_and_reverse_lamps_light_going_backwards()
        {
            var s = Driving();
            var l = s.car.LightingSystem;
            Assert.False(s.car.brakeLightsLit || l.BrakeFlares[0].activeSelf);
            CarRig.Hold("A", 1f, 0.5f);
            s.host.RunSeconds(0.2f);
            Assert.True(s.car.brakeLightsLit && l.BrakeFlares[0].activeSelf && l.BrakeLights[0].enabled);
            Assert.Same(l.brakelightsOnMaterial, l.brakelightObjects[0].material);
            s.host.RunSeconds(0.5f);
            Assert.False(s.car.brakeLightsLit || l.BrakeFlares[0].activeSelf);
            Assert.Same(l.brakelightsOffMaterial, l.brakelightObjects[0].material);

            CarRig.Hold("Vertical", -1f, 2f);
            Assert.True(s.host.RunUntil(() => s.car.reverseLightsLit, 2.5f), "reversing");
            Assert.True(s.car.reversing && l.ReverseFlares[0].activeSelf);
            Assert.Same(l.reverselightsOnMaterial, l.reverselightObjects[0].material);
            // pressing on while rolling back brakes: brake lamps on, reverse lamps out
            s.host.RunSeconds(2f);
            // The backward hold has ended by now and the car is rolling on in reverse. Forward
            // input against that motion counts as braking, which is why the reverse lamps go out
            // although the car still moves backwards.
            CarRig.Hold("Vertical", 1f, 0.5f);
            s.host.RunSeconds(0.3f);
            Assert.True(s.car.brakeLightsLit && !s.car.reverseLightsLit);
            Assert.Same(l.reverselightsOffMaterial, l.reverselightObjects[0].material);
        }

        [Fact]
        public void One_press_switches_the_head_lamps_however_long_it_is_held()
        {
            var s = Driving();
            var l = s.car.LightingSystem;
            // The hold spans many frames. A switch that acted on the held state instead of the
            // press would flip the lamps in each of them.
            CarRig.Hold("Back", 1f, 0.5f);
            s.host.RunSeconds(0.6f);
            Assert.True(s.car.headlightsOn && l.VehicleFlares[0].activeSelf && l.VehicleLights[0].enabled);
            Assert.Same(l.headlightsOnMaterial, l.headlightObjects[0].material);
            CarRig.Press("Back");
            s.host.RunSeconds(0.3f);
            Assert.False(s.car.headlightsOn || l.VehicleFlares[0].activeSelf);
        }

        /// <summary>
        /// The rows sit on the edges of the tints: 5 of 10 is still full, 4 is medium, and 3 and
        /// below is low.
        /// </summary>
        [Theory]
        [InlineData(10, "full")]
        [InlineData(5, "full")]
        [InlineData(4, "medium")]
        [InlineData(3, "low")]
        [InlineData(0, "low")]
        public void Armour_gauges_tint_by_the_armour_left(int armour, string tint)
        {
            var s = Driving();
            var a = s.car.ArmorSystem;
            Assert.Equal(10, a.MaxArmor);
            var health = s.car.GetComponent<Health>();
            // the gauges follow the car's health: armour left is its share of the full armour
            health.currentHealth = health.maxHealth * armour / 10f;
            s.host.Step();
            Assert.Equal(armour, a.currentArmor);
            Assert.Equal(armour / 10f, a.PlayerHealth_HUD.fillAmount, 4);
            var want = tint == "full" ? a.FullHealth : tint == "medium" ? a.MedHealth : a.LowHealth;
            Assert.Equal(want, a.PlayerHealth_HUD.color);
        }

        /// <summary>
        /// The wall is 30 wide, 6 high and 1 thick along z, and is not turned, so its broad face
        /// meets a car that heads along z. The layer decides whether hitting it counts as a crash.
        /// </summary>
        private static GameObject Wall(Vector3 at, string layer = "Building")
        {
            var wall = new GameObject("Wall") { layer = LayerMask.NameToLayer(layer) };
            wall.transform.position = at;
            wall.transform.localScale = new Vector3(30f, 6f, 1f);
            wall.AddComponent<BoxCollider>();
            return wall;
        }

        [Fact]
        public void A_crash_throws_debris_and_a_crash_sound_that_never_restarts_over_itself_and_costs_health()
        {
            var s = Driving();
            var audio = s.car.AudioComponents.DamageAudio;
            Wall(s.car.transform.position + s.car.transform.forward * 8f);
            // The wall's face is 7.5 units ahead of the car's centre, so at 12 units a second the
            // hit comes well within the two seconds allowed.
            s.car.Body.velocity = s.car.transform.forward * 12f;
            var health = s.car.GetComponent<Health>();
            Assert.True(s.host.RunUntil(() => audio.isPlaying, 2f), "crash sound");
            Assert.True(health.currentHealth < health.maxHealth);
            Assert.NotNull(EngineObject.FindObjectOfType<DebrisBurst>());
            Assert.InRange(audio.pitch, 1f, 1.3f);
            Assert.InRange(audio.volume, 0.5f, 1f);
            s.host.RunSeconds(0.2f);
            float playedFor = audio.time;
            Assert.True(playedFor > 0.1f);
            // back off and hit again while it still sounds: the same play goes on with new settings
            s.car.Body.velocity = -s.car.transform.forward * 3f;
            s.host.RunSeconds(0.3f);
            s.car.Body.velocity = s.car.transform.forward * 8f;
            float pitch = audio.pitch;
            s.host.RunSeconds(0.3f);
            Assert.True(audio.isPlaying);
            // A restart would set the playing time back to zero, so a time beyond the earlier
            // reading means the same play went on.
            Assert.True(audio.time > playedFor, "not restarted: " + audio.time);
        }

        /// <summary>
        /// Same distance and speed as the crash test, with only the wall's layer changed, so the
        /// layer alone accounts for the silence.
        /// </summary>
        [Fact]
        public void Bumping_the_road_kind_of_thing_gives_no_debris_and_no_sound()
        {
            var s = Driving();
            Wall(s.car.transform.position + s.car.transform.forward * 8f, "Road");
            s.car.Body.velocity = s.car.transform.forward * 12f;
            s.host.RunSeconds(2f);
            Assert.False(s.car.AudioComponents.DamageAudio.isPlaying);
            Assert.Null(EngineObject.FindObjectOfType<DebrisBurst>());
        }

        [Fact]
        public void Holding_the_brake_pedal_drags_every_car_and_letting_go_eases_only_while_driving()
        {
            var s = Driving();
            // A second car 30 units away that nobody has boarded shows that the pedal reaches cars
            // other than the player's.
            var parked = CarRig.Car("CarSmall", new Vector3(30f, 1f, 0f));
            s.host.RunSeconds(0.5f);
            CarRig.Hold("Brake", 1f, 0.5f);
            s.host.Step();
            Assert.Equal(2f, s.car.Body.drag);
            Assert.Equal(2f, parked.Body.drag);
            s.host.RunSeconds(0.6f);
            Assert.Equal(0.1f, s.car.Body.drag);
            Assert.Equal(0.1f, parked.Body.drag); // the player drives a car, so every car eases
            CarRig.LeaveAndWait(s.host, s.user);
            CarRig.Hold("Brake", 1f, 0.3f);
            s.host.RunSeconds(0.6f);
            // Only the parked car is checked, because getting out sets the drag of the player's
            // own car to 2 in any case.
            Assert.Equal(2f, parked.Body.drag); // nobody drives: it stays
        }

        /// <summary>
        /// Handlers added again at each boarding would make one hit spawn three plumes and three
        /// blasts; the eventsAdded flag is set once they are in place, and the single plume and
        /// blast show they were added once.
        /// </summary>
        [Fact]
        public void A_car_boarded_three_times_smokes_once_and_explodes_once()
        {
            var s = CarRig.AtCar();
            for (int i = 0; i < 3; i++)
            {
                CarRig.Board(s);
                s.host.RunSeconds(0.2f); // the HUD and the damage handlers come 4.5 s after the press
                CarRig.LeaveAndWait(s.host, s.user);
                // Getting out leaves the player away from the door, so it is put back facing the
                // car, and the 0.2 s that follow let it find the car again before the next press.
                s.user.transform.position = CarRig.BesideDoor(s.car);
                s.user.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
                s.host.RunSeconds(0.2f);
            }
            var health = s.car.GetComponent<Health>();
            Assert.True(s.car.GetComponent<CarHealth>().eventsAdded);
            // From 100 health the first hit leaves 40, which brings smoke, and the second goes
            // past zero, which brings the explosion.
            health.TakeDamage(new Damage(60f));
            s.host.Step();
            Assert.Single(s.car.GetComponentsInChildren<SmokePlume>());
            health.TakeDamage(new Damage(60f));
            s.host.Step();
            Assert.Single(s.car.GetComponentsInChildren<ExplosionBlast>());
            Assert.False(s.car.GetComponent<CarPhysics>().enabled, "a burnt-out engine");
            // a wreck is not boarded again
            CarRig.Press("E");
            s.host.RunSeconds(0.5f);
            Assert.False(s.user.boardingOrLeaving);
        }

        [Fact]
        public void A_stolen_car_exploding_with_the_player_inside_is_game_over_and_a_street_car_is_not()
        {
            using var folder = new TempFolder("cars");
            var dir = folder.Path;
            foreach (bool stolen in new[] { false, true })
            {
                var s = Driving(dataDir: dir, traffic: stolen);
                var gm = new GameObject("GameManager").AddComponent<GameManager>();
                gm.deadPanel = new GameObject("DeadPanel");
                gm.deadPanel.SetActive(false);
                s.car.GetComponent<Health>().TakeDamage(new Damage(1000f));
                s.host.Step();
                Assert.Equal(stolen, gm.deadPanel.activeSelf);
            }
        }
            /// <summary>
            /// While the car is in the garage its armour climbs by itself and its health is mended
            /// along with it. The exit point is set on the car beforehand, because leaving puts the
            /// car exactly there.
            /// </summary>
            [Fact]
        public void A_garage_takes_the_car_in_by_its_message_repairs_a_point_a_frame_and_lets_it_out_at_its_exit()
        {
            var s = Driving();
            var exit = new GameObject("Garage Exit");
            exit.transform.SetPositionAndRotation(new Vector3(40f, 1f, 0f), Quaternion.Euler(0f, 90f, 0f));
            s.car.GarageExitPoint = exit.transform;
            var a = s.car.ArmorSystem;
            s.car.GetComponent<Health>().currentHealth = 30f;
            s.host.Step();
            Assert.Equal(3, a.currentArmor);
            // The call is made by method name, so renaming the receiver would not be caught by the
            // compiler. It takes effect at once: the flags and the position are checked with no
            // step in between.
            s.car.gameObject.SendMessage("PortalToGarage", new Vector3(20f, 1f, 20f));
            Assert.True(s.car.isInGarage && s.car.garageMode && s.user.inGarage);
            Assert.True(s.car.Body.isKinematic);
            Assert.Equal(new Vector3(20f, 1f, 20f), s.car.transform.position);
            CarRig.Hold("A", 1f, 0.2f);
            s.host.RunFrames(5);
            Assert.Equal(8, a.currentArmor); // one point a frame
            // Seven more points would be missing from the start value of 3, and fifteen frames in
            // all would give 18, so this also checks that the repair stops at 10.
            s.host.RunFrames(10);
            Assert.Equal(10, a.currentArmor);
            Assert.Equal(1f, a.PlayerHealth_HUD.fillAmount);
            CarRig.Press("B");
            s.host.Step();
            Assert.False(s.car.isInGarage || s.user.inGarage);
            Assert.False(s.car.Body.isKinematic);
            Assert.Equal(exit.transform.position, s.car.transform.position);
            // the repair holds: the car's health was mended with its armour
            s.host.Step();
            // Armour is worked out again from health once the car is outside, so health left at 30
            // would pull it back to 3 here.
            Assert.Equal(10, a.currentArmor);
            Assert.Equal(100f, s.car.GetComponent<Health>().currentHealth, 2);
        }
    }
}
