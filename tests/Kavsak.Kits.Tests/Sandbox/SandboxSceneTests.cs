/*
 * Loads the Sandbox scene without a display and plays it through scripted input, checking the test
 * car, the patrolling walkers and the swinging gate. Each test calls Load for a host of its own,
 * finds scene objects by path, and then alternates scripted input or placement with simulated
 * time. The paths and coordinates are tied to the scene's content, so renaming or moving objects
 * there breaks these tests.
 */
using System;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Kits.Sandbox;

namespace Kavsak.Kits.Tests.Sandbox
{
    /// <summary>The shipped Sandbox scene, loaded and stepped headless.</summary>
    public class SandboxSceneTests
    {
        private static GameHost Load()
        {
            // the game registers its palette; here any material name will do, the scene is only stepped
            if (!AssetLibrary.IsAssetType(typeof(Material))) AssetLibrary.Register<Material>(n => new Material(Color.gray, n));
            KitAssets.Register();
            var host = GameHost.Headless(3);
            host.LoadScene("Sandbox");
            return host;
        }

        /// <summary>
        /// Fails with the path or the component type in the message, so a renamed scene object
        /// shows up as such and not as a null reference later in the test.
        /// </summary>
        private static T Find<T>(string path) where T : Component
        {
            var go = GameObject.Find(path);
            Assert.True(go != null, "no object " + path);
            var c = go.GetComponent<T>();
            Assert.True(c != null, path + " has no " + typeof(T).Name);
            return c;
        }

        private static void Hold(string axis, float value, float seconds) => World.Current.Input.ScriptHold(axis, value, seconds);

        /// <summary>
        /// Clears both velocities along with setting the pose, as otherwise the car would carry its
        /// earlier motion into the new spot.
        /// </summary>
        private static void Place(Rigidbody rb, Vector3 at, float yaw)
        {
            rb.position = at;
            rb.rotation = Quaternion.Euler(0f, yaw, 0f);
            rb.velocity = Vector3.zero;
            rb.angularVelocity = Vector3.zero;
        }

        [Fact]
        public void Test_car_drives_brakes_and_reverses_from_the_input()
        {
            var host = Load();
            var car = Find<TestCarDriver>("TestCar");
            var rb = car.GetComponent<Rigidbody>();
            var hum = Find<AudioSource>("TestCar/Engine");
            host.RunSeconds(1f); // settle on the springs
            var start = car.transform.position;
            // Taken after settling and before any throttle, as the base that the driving pitch is
            // compared with.
            float idlePitch = hum.pitch;

            Hold("Vertical", 1f, 3f);
            host.RunSeconds(3f);
            var moved = car.transform.position - start;
            // The car starts out facing along +z, so z is the distance driven and x is the
            // sideways drift.
            Assert.True(moved.z > 8f, "forward by " + moved);
            Assert.True(MathF.Abs(moved.x) < 0.5f, "straight: " + moved);
            Assert.True(Vector3.Dot(car.transform.up, Vector3.up) > 0.95f, "upright");
            Assert.True(car.forwardSpeed > 5f);
            Assert.True(hum.isPlaying && hum.loop);
            Assert.True(hum.pitch > idlePitch + 0.2f, $"hum rises with speed: {idlePitch} -> {hum.pitch}");

            // drawn wheels sit where the colliders say
            car.frontLeft.GetWorldPose(out var pose, out _);
            Assert.True(Vector3.Distance(pose, car.frontLeftVisual.position) < 0.05f);

            // pulling back while rolling brakes first rather than spinning the wheels backwards
            Hold("Vertical", -1f, 4f);
            // One step is enough to see the brake come on, and the car is still rolling forward at
            // that point.
            host.Step();
            Assert.True(car.frontLeft.brakeTorque > 0f && car.rearLeft.motorTorque == 0f);
            Assert.True(host.RunUntil(() => car.forwardSpeed < 0f, 4f), "reverses once stopped");
            host.RunSeconds(1f);
            Assert.True(car.forwardSpeed < -1f, "backwards at " + car.forwardSpeed);

            // the brake button stops it and holds it
            Hold("Brake", 1f, 4f);
            // Uses the length of the whole velocity, so sliding sideways does not pass for
            // standing still.
            Assert.True(host.RunUntil(() => rb.velocity.magnitude < 0.2f, 3f), "brakes to a stop: " + rb.velocity);
        }

        [Fact]
        public void Walkers_go_round_their_points_clear_of_the_crates_and_open_the_gate()
        {
            var host = Load();
            var walkers = new[] { Find<PatrolWalker>("Walkers/Walker A"), Find<PatrolWalker>("Walkers/Walker B"), Find<PatrolWalker>("Walkers/Walker C") };
            var door = Find<SwingDoor>("Gate/Door Sensor");
            var crates = GameObject.Find("Crate Stack").transform.position;
            float widestGate = 0f, worstArrival = 0f;
            bool intoCrates = false;
            var counted = new int[walkers.Length];
            // The condition also does the sampling: it records crate contact, arrival error and
            // gate angle whenever it is evaluated, and ends the run once each walker has reached
            // three points. The message argument is evaluated after the run, so it shows the final
            // counts.
            Assert.True(host.RunUntil(() =>
            {
                for (int i = 0; i < walkers.Length; i++)
                {
                    var w = walkers[i];
                    var p = w.transform.position;
                    // A square reaching 2 units either way from the stack's position, with height
                    // ignored.
                    if (MathF.Abs(p.x - crates.x) < 2f && MathF.Abs(p.z - crates.z) < 2f) intoCrates = true;
                    // An unchanged count means no new arrival, so the distance is measured only
                    // when the count moves.
                    if (w.reachedCount == counted[i]) continue;
                    // an arrival is counted standing at the point it was sent to
                    counted[i] = w.reachedCount;
                    // Relies on currentIndex still naming the point just reached when the count
                    // goes up; if the walker moved on to its next point in the same step, the
                    // distance would be taken to the wrong goal.
                    var goal = w.points[w.currentIndex].position;
                    worstArrival = MathF.Max(worstArrival, new Vector3(p.x - goal.x, 0f, p.z - goal.z).magnitude);
                }
                widestGate = MathF.Max(widestGate, door.doorAngle);
                return Array.TrueForAll(walkers, w => w.reachedCount >= 3);
            }, 90f), "reached: " + string.Join(", ", Array.ConvertAll(walkers, w => w.reachedCount)));

            Assert.False(intoCrates);
            Assert.InRange(worstArrival, 0f, 0.5f);
            // walker C's route runs through the gate: it swung open for them
            Assert.True(widestGate > 60f, "gate opened to " + widestGate);
            Assert.True(Find<AudioSource>("Radio").isPlaying, "the radio loops");
        }

        [Fact]
        public void Gate_opens_for_the_car_and_shuts_behind_it()
        {
            var host = Load();
            // Walker C's route passes through the gate, so with the walkers off only the car is
            // left to open it.
            GameObject.Find("Walkers").SetActive(false);
            var car = Find<TestCarDriver>("TestCar");
            var rb = car.GetComponent<Rigidbody>();
            var door = Find<SwingDoor>("Gate/Door Sensor");
            host.RunSeconds(1f);
            Assert.InRange(door.doorAngle, -2f, 2f);

            // A yaw of 90 degrees turns forward from +z to +x, so the car drives east towards the
            // gate.
            Place(rb, new Vector3(-6f, 0.7f, -18f), 90f); // facing the gate from the west
            host.RunSeconds(0.5f);
            // Shows that the starting spot is clear of the sensor, so the opening below comes from
            // driving into it.
            Assert.False(door.isOpening);
            Hold("Vertical", 0.6f, 1.2f);
            Assert.True(host.RunUntil(() => door.isOpening, 3f), "the car reaches the sensor");
            Assert.True(host.RunUntil(() => door.doorAngle > 80f, 3f), "opens: " + door.doorAngle);

            // The car is moved away in one jump and does not drive out, and the sensor still has
            // to count it as gone.
            Place(rb, new Vector3(-30f, 0.7f, -30f), 0f);
            Assert.True(host.RunUntil(() => !door.isOpening && door.doorAngle < 2f, 5f), "shuts: " + door.doorAngle);
            Assert.Equal(0, door.occupants);
        }
    }
}
