/*
 * Plays a scripted drive through the City scene twice with one seed and judges it from the JSON
 * dumps the script writes on the way. Play prepares the script, boots a headless host and steps it
 * until the script is done. The test then reads objects out of the dumps by path, through Obj and
 * Pos, and checks seating, route, fuel and getting out. A second run into another folder must give
 * the same bytes, so anything in the simulation that varies between runs and reaches a dump fails
 * the test.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.TestKit;

namespace Kavsak.Game.Tests.Vehicles
{
    /// <summary>The runner's drive through the shipped City by input alone: walk to a car, get in, drive up the avenue, turn, stop, get out.</summary>
    public sealed class DriveScenarioTests : IDisposable
    {
        /// <summary>
        /// Holds the output of both runs. xUnit disposes the test class after the test, which
        /// releases the folder.
        /// </summary>
        private readonly TempFolder folder = new TempFolder("drive");

        public void Dispose() => folder.Dispose();

        /// <summary>Plays the script in the City with a seed; the dumps land in a folder of their own.</summary>
        private string Play(int seed, string run)
        {
            var outDir = folder.Folder(run);
            // Puts the run's folder in front of each dump name, so two runs do not overwrite each
            // other: "seated.json" becomes "<outDir>/seated.json". Backslashes are turned round
            // first, because in JSON text they would start an escape.
            var text = File.ReadAllText(RepoFiles.At("tests/Kavsak.Game.Tests/vehicles/scenarios/drive-to-junction.json")).Replace("\"dump\": \"", "\"dump\": \"" + outDir.Replace("\\", "/") + "/");
            var script = ScenarioScript.Parse(text, outDir);
            GameBoot.Install();
            var host = GameHost.Headless(seed, Path.Combine(outDir, "data"));
            City.QuietStreets.Install(host);
            host.LoadScene("City");
            // Due script entries are run before the step, so that step already sees their input.
            // The loop goes on for 0.2 s past the last entry, measured on the unscaled clock, to
            // let its effects play out.
            while (!script.Finished || host.World.Clock.unscaledTime < script.LastAt + 0.2f)
            {
                script.RunDue(host.World, null);
                host.Step();
            }
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
            return outDir;
        }

        /// <summary>
        /// Finds the first object with exactly this hierarchy path. First throws when there is
        /// none, so a missing object fails the test here and not with a misleading value later.
        /// </summary>
        private static JsonElement Obj(JsonDocument dump, string path) =>
            dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

        private static Vector3 Pos(JsonElement o)
        {
            var p = o.GetProperty("position");
            return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        }

        [Fact]
        public void The_drive_moves_the_car_round_the_junction_burns_fuel_leaves_the_player_beside_it_and_replays_exactly()
        {
            var first = Play(7, "a");
            using var start = JsonDocument.Parse(File.ReadAllText(Path.Combine(first, "at-start.json")));
            using var seated = JsonDocument.Parse(File.ReadAllText(Path.Combine(first, "seated.json")));
            using var end = JsonDocument.Parse(File.ReadAllText(Path.Combine(first, "walked-out.json")));
            const string carPath = "Vehicles/Sedan Red";
            var car0 = Pos(Obj(start, carPath));
            var car1 = Obj(end, carPath);
            var car = Pos(car1);
            // seated by the walk and the E press alone
            Assert.Equal("Vehicles/Sedan Red/Seat/Player", seated.RootElement.GetProperty("objects").EnumerateArray()
                .First(o => o.GetProperty("path").GetString().StartsWith("Vehicles/") && o.GetProperty("path").GetString().EndsWith("/Player")).GetProperty("path").GetString());
            // up the avenue and round the corner to the right
            Assert.True(car.z - car0.z > 180f, "along the avenue: " + car0 + " -> " + car);
            Assert.True(car.x - car0.x > 10f, "turned into the cross street: " + car);
            // Element 1 of the rotation is the turn about the vertical axis. DeltaAngle brings it
            // into the range -180 to 180, so a right turn reads near 90 while a left turn, stored
            // as 270, would read -90 and fail.
            float heading = car1.GetProperty("rotation")[1].GetSingle();
            Assert.InRange(Mathf.DeltaAngle(0f, heading), 70f, 110f);
            var components = car1.GetProperty("components");
            var fuel = components.GetProperty("V_CarControl").GetProperty("FuelSystem");
            Assert.True(fuel.GetProperty("CurrentFuelAmount").GetSingle() < fuel.GetProperty("MaxFuelAmount").GetSingle() - 0.5f, "fuel burnt");
            Assert.True(components.GetProperty("CarPhysics").GetProperty("speed").GetSingle() < 0.2f, "stopped");
            // the player stands beside it on foot
            var player = Obj(end, "Player");
            var user = player.GetProperty("components").GetProperty("vCarUser");
            Assert.False(user.GetProperty("driving").GetBoolean());
            Assert.False(user.GetProperty("boardingOrLeaving").GetBoolean());
            var p = Pos(player);
            // Heights are set to zero, so this is the distance over the ground from the car's
            // origin; the height is checked by itself below.
            Assert.InRange((new Vector3(p.x, 0f, p.z) - new Vector3(car.x, 0f, car.z)).magnitude, 1f, 3f);
            Assert.InRange(p.y, -0.1f, 0.2f);

            // The seed is the same and the data folder is the run's own, so the second run does
            // not start from what the first one saved.
            var second = Play(7, "b");
            foreach (var name in new[] { "at-start", "seated", "stopped", "walked-out" })
                Assert.True(File.ReadAllBytes(Path.Combine(first, name + ".json")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, name + ".json"))), name + " replays byte for byte");
        }
    }
}
