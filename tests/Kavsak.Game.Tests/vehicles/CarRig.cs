using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Character;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Game.Tests.Vehicles
{
    /// <summary>Stands in for the traffic's own driver: a car carrying it is a traffic car, taken over when boarded.</summary>
    internal sealed class FakeTrafficDriver : MonoBehaviour, IAutoDriver
    {
        public int ticks;
        protected override void Start() => InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        private void Tick() => ticks++;
    }

    /// <summary>A flat ground, the shipped car prefabs and, when asked for, the shipped player with its camera.</summary>
    internal static class CarRig
    {
        public static GameHost Ground(int seed = 0, float size = 3000f, string dataDir = null)
        {
            GameBoot.Install();
            var host = GameHost.Headless(seed, dataDir);
            var g = new GameObject("Ground") { layer = LayerMask.NameToLayer("Road") };
            g.transform.position = new Vector3(0f, -0.5f, 0f);
            g.transform.localScale = new Vector3(size, 1f, size);
            g.AddComponent<BoxCollider>();
            return host;
        }

        public static GameObject Prefab(string name, Vector3 at, float yaw = 0f)
        {
            var template = PrefabLibrary.Of(World.Current).Template(name);
            Assert.True(template != null, "no prefab " + name);
            var go = EngineObject.Instantiate(template, at, Quaternion.Euler(0f, yaw, 0f));
            go.name = name;
            return go;
        }

        public static V_CarControl Car(string prefab, Vector3 at, float yaw = 0f) => Prefab(prefab, at, yaw).GetComponent<V_CarControl>();

        /// <summary>The car's own driver, switched on as boarding does, fed by script holds.</summary>
        public static CarPhysics Drive(V_CarControl car)
        {
            var phys = car.GetComponent<CarPhysics>();
            phys.enabled = true;
            car.GetComponent<CarInputDriver>().enabled = true;
            car.Body.drag = 0.1f;
            return phys;
        }

        public static void Hold(string input, float value, float seconds) => World.Current.Input.ScriptHold(input, value, seconds);
        public static void Press(string input) => World.Current.Input.ScriptPress(input);

        /// <summary>The shipped player standing at a point, facing along +z, with the city's camera behind it.</summary>
        public static vCarUser Player(Vector3 at, float yaw = 0f)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var tp = cam.AddComponent<ThirdPersonCamera>();
            var player = Prefab("Player", at, yaw);
            tp.SetMainTarget(player.transform);
            return player.GetComponent<vCarUser>();
        }

        /// <summary>The place in front of a car's driver door where the look ahead finds it, facing the door.</summary>
        public static Vector3 BesideDoor(V_CarControl car, float gap = 0.55f)
        {
            var t = car.transform;
            var box = car.GetComponents<BoxCollider>()[0];
            var side = t.TransformPoint(new Vector3(box.center.x - box.size.x / 2f - gap, 0f, 0.1f));
            return new Vector3(side.x, 0f, side.z);
        }

        public static ThirdPersonCamera Camera => EngineObject.FindObjectOfType<ThirdPersonCamera>();

        public sealed class Scene
        {
            public GameHost host;
            public vCarUser user;
            public V_CarControl car;
            public ThirdPersonCamera cam;
        }

        public static Scene AtCar(string prefab = "CarSedan", string dataDir = null, bool traffic = false)
        {
            var s = new Scene { host = Ground(0, 3000f, dataDir) };
            s.car = Car(prefab, new Vector3(0f, 1f, 0f));
            if (traffic) s.car.gameObject.AddComponent<FakeTrafficDriver>();
            s.host.RunSeconds(1.2f); // the car settles and its door hinge is put away
            s.user = Player(BesideDoor(s.car), 90f);
            s.cam = Camera;
            s.host.RunSeconds(0.2f);
            Assert.Same(s.car.gameObject, s.user.currCar);
            return s;
        }

        public static void LeaveAndWait(GameHost host, vCarUser user)
        {
            Press("E");
            host.Step();
            Assert.True(user.boardingOrLeaving, "getting out");
            Assert.True(host.RunUntil(() => !user.boardingOrLeaving, 5f));
            host.RunSeconds(0.6f);
        }

        public static void Board(Scene s)
        {
            Press("E");
            Assert.True(s.host.RunUntil(() => s.user.driving, 5f), "seated");
        }

    }
}
