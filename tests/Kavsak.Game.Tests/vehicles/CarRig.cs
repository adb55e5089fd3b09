using Kavsak.Engine;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Game.Tests.Vehicles
{
    /// <summary>A flat ground and the shipped car prefabs, stepped headless.</summary>
    internal static class CarRig
    {
        public static GameHost Ground(int seed = 0, float size = 3000f)
        {
            GameBoot.Install();
            var host = GameHost.Headless(seed);
            var g = new GameObject("Ground") { layer = LayerMask.NameToLayer("Road") };
            g.transform.position = new Vector3(0f, -0.5f, 0f);
            g.transform.localScale = new Vector3(size, 1f, size);
            g.AddComponent<BoxCollider>();
            return host;
        }

        public static V_CarControl Car(string prefab, Vector3 at, float yaw = 0f)
        {
            var template = World.Current.Scenes.Prefabs.Template(prefab);
            Assert.True(template != null, "no prefab " + prefab);
            var go = EngineObject.Instantiate(template, at, Quaternion.Euler(0f, yaw, 0f));
            go.name = prefab;
            return go.GetComponent<V_CarControl>();
        }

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
    }
}
