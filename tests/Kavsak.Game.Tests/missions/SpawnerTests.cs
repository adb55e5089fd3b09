/*
 * Covers the two kinds of mission spawner, one that releases a gang once and one that keeps
 * sending enemies, and how both end with their mission. Each test loads the Spawners scene in its
 * own headless run, activates a spawner object and steps the host so it can start. Enemies are
 * found by the name of their template, killed through TakeDamage, and the effect is read from the
 * mission's experience. Timing matters throughout, since the stream releases its first enemy only
 * after ten seconds.
 */
using System.Collections.Generic;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Game.Missions;
using Kavsak.Kits.Character;
using static Kavsak.Game.Tests.Missions.MissionFixtures;

namespace Kavsak.Game.Tests.Missions
{
    public class SpawnerTests
    {
        /// <summary>
        /// Relies on instantiated copies being named after their template plus "(Clone)". Dead
        /// enemies still count while their bodies are in the scene, which the totals below depend
        /// on.
        /// </summary>
        private static List<Health> Spawned(string template) =>
            EngineObject.FindObjectsOfType<Health>().Where(h => h.gameObject.name == template + "(Clone)").ToList();

        [Fact]
        public void One_time_spawner_fills_every_point_and_each_death_scores()
        {
            using var run = Load("Spawners");
            var host = run.Host;
            var mission = Get<Mission>("Missions/Mission 0");
            Obj("Once").SetActive(true);
            // Activation alone is not enough: the spawner does its work on the next frame.
            host.Step();

            Assert.Equal(new[] { "once started" }, Get<StoryProbe>("Probe").hits);
            var grunts = Spawned("Grunt").Concat(Spawned("Brute")).ToList();
            Assert.Equal(4, grunts.Count);
            var points = new[] { "A", "B", "C", "D" }.Select(p => Obj("Points/" + p).transform.position).ToList();
            foreach (var e in grunts)
            {
                Assert.Contains(points, p => Vector3.Distance(p, e.transform.position) < 0.01f);
                Assert.True(Quaternion.Angle(Quaternion.identity, e.transform.rotation) < 0.01f);
            }
            var boss = Assert.Single(Spawned("Boss"));
            Assert.True(Vector3.Distance(Obj("Bosspoint").transform.position, boss.transform.position) < 0.01f);
            Assert.True(Quaternion.Angle(Quaternion.identity, boss.transform.rotation) < 0.01f, "the boss gets no rotation from its point");

            // Each death is worth one point, so the four gang members bring the score to 4 and the
            // boss to 5.
            foreach (var e in grunts) e.TakeDamage(new Damage(100f));
            Assert.Equal(4, mission.experience.currentExperience);
            boss.TakeDamage(new Damage(100f));
            Assert.Equal(5, mission.experience.currentExperience);
            // a corpse hit again does not score twice
            grunts[0].TakeDamage(new Damage(100f));
            Assert.Equal(5, mission.experience.currentExperience);
        }

        [Fact]
        public void Continuous_spawner_waits_its_interval_gives_no_points_and_obeys_the_switch()
        {
            using var run = Load("Spawners");
            var host = run.Host;
            var mission = Get<Mission>("Missions/Mission 0");
            var stream = Obj("Stream");
            stream.SetActive(true);
            // Stops just short of the ten-second interval; the next 0.2 s carry the run past it.
            host.RunSeconds(9.9f);
            Assert.Empty(Spawned("Grunt"));
            host.RunSeconds(0.2f);
            var first = Assert.Single(Spawned("Grunt"));
            // Killed to show that a stream enemy leaves the score at 0. Its body remains and is
            // the single Grunt counted after the switch is turned off.
            first.TakeDamage(new Damage(100f));
            Assert.Equal(0, mission.experience.currentExperience);

            stream.GetComponent<Spawner>().SetSpawnerActive(false);
            // Long enough for two more intervals, so a spawner that ignored the switch would show
            // up in the count.
            host.RunSeconds(25f);
            Assert.Single(Spawned("Grunt"));
            stream.GetComponent<Spawner>().SetSpawnerActive(true);
            host.RunSeconds(10f);
            // The two are the first body and one new enemy, released ten seconds after the switch
            // went back on.
            Assert.Equal(2, Spawned("Grunt").Count);

            // switched off with its object: reactivating does not restart it
            stream.SetActive(false);
            host.RunSeconds(30f);
            stream.SetActive(true);
            host.RunSeconds(30f);
            Assert.Equal(2, Spawned("Grunt").Count);
        }

        /// <summary>
        /// Crosses a spawner outside the mission's object with one nested under it, and completion
        /// with deactivation. In the nested case, switching the mission off switches its spawner
        /// off as well, yet the enemies must still go.
        /// </summary>
        [Theory]
        [InlineData("Once", "completed")]
        [InlineData("Once", "next mission")]
        [InlineData("Missions/Mission 0/Gang", "completed")]
        [InlineData("Missions/Mission 0/Gang", "next mission")]
        public void Enemies_leave_with_their_mission(string spawnerPath, string end)
        {
            using var run = Load("Spawners");
            var host = run.Host;
            var mission = Get<Mission>("Missions/Mission 0");
            Obj(spawnerPath).SetActive(true);
            Obj("Stream").SetActive(true);
            // Just over one interval, so the stream adds exactly one enemy to the gang of five.
            host.RunSeconds(10.1f);
            var gang = Spawned("Grunt").Concat(Spawned("Brute")).Concat(Spawned("Boss")).ToList();
            Assert.Equal(6, gang.Count); // four at the points, the boss, the stream's first
            gang[0].TakeDamage(new Damage(100f)); // a body lying in the street goes too

            // Ten points complete the mission through its score; the other branch ends it by
            // deactivating its object, without completing it.
            if (end == "completed") mission.AddExp(10);
            else Obj("Missions/Mission 0").SetActive(false);
            host.Step();
            Assert.DoesNotContain(EngineObject.FindObjectsOfType<Health>(), h => h.gameObject.name.EndsWith("(Clone)"));
            // The spawner's own count must drop to zero too, not just the objects in the scene.
            Assert.Equal(0, Obj(spawnerPath).GetComponent<Spawner>().remainingCount);

            // and no more come after it
            host.RunSeconds(30f);
            Assert.Empty(Spawned("Grunt"));
        }
    }
}
