using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Game;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// Cars driven by their input driver round a flat city block: the cost of one physics step (with the frame's scripts)
    /// for 1, 10 and 20 shipped cars, beside the same block with no car.
    /// </summary>
    internal static class CarBenchmarks
    {
        private static readonly string[] Kinds = { "CarSedan", "CarSmall", "CarVan" };

        /// <summary>A 500 m ground ringed by buildings, and that many cars spread 60 m apart, each on the gas with the wheel turned full.</summary>
        private static GameHost Block(int cars)
        {
            var host = GameHost.Headless(1);
            var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Road") };
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.transform.localScale = new Vector3(500f, 1f, 500f);
            ground.AddComponent<BoxCollider>();
            for (int i = 0; i < 16; i++)
            {
                var b = new GameObject("Building " + i) { layer = LayerMask.NameToLayer("Building") };
                float a = i * Mathf.PI * 2f / 16f;
                b.transform.position = new Vector3(Mathf.Cos(a) * 215f, 10f, Mathf.Sin(a) * 215f);
                b.transform.localScale = new Vector3(25f, 20f, 25f);
                b.AddComponent<BoxCollider>();
            }
            for (int i = 0; i < cars; i++)
            {
                var template = PrefabLibrary.Of(World.Current).Template(Kinds[i % Kinds.Length]);
                var at = new Vector3((i % 5 - 2) * 60f, 1f, (i / 5 - 1.5f) * 60f);
                var car = EngineObject.Instantiate(template, at, Quaternion.Euler(0f, i * 37f, 0f));
                car.GetComponent<CarPhysics>().enabled = true;
                car.GetComponent<CarInputDriver>().enabled = true;
            }
            // every driver reads the same keys: a little gas and the wheel turned, so each car laps its own circle
            host.World.Input.ScriptHold("Vertical", 0.35f, 1e6f);
            host.World.Input.ScriptHold("Horizontal", 1f, 1e6f);
            host.RunSeconds(6f); // up to speed, each lapping its own circle
            return host;
        }

        [Bench("cars")]
        private static void Cars(BenchRun b)
        {
            GameBoot.Install();
            var empty = Block(0);
            var none = b.Time("step-no-car", () => empty.Step(0.02f));
            var one = Block(1);
            var single = b.Time("step-1-car", () => one.Step(0.02f));
            var ten = Block(10);
            var tens = b.Time("step-10-cars", () => ten.Step(0.02f));
            var twenty = Block(20);
            var twenties = b.Time("step-20-cars", () => twenty.Step(0.02f), "ms");
            b.Ratio("step-1-car", "no-car", single, none);
            b.Ratio("step-10-cars", "1-car", tens, single);
            b.Ratio("step-20-cars", "1-car", twenties, single);
            b.Ratio("step-20-cars", "10-cars", twenties, tens);
            // what each car beyond the tenth adds: flat when growth is linear
            b.Value("step-each-car-past-10", (twenties.MedianSeconds - tens.MedianSeconds) / 10.0 * 1e6, "us");
        }
    }
}
