/*
 * Lays out streets at chosen distances from the player and checks which of their spawn points the
 * spawner uses. The streets and settings go in through setUp, and the first fill is already done
 * when the town's constructor returns. After that a pass comes about every 5 s, so a test runs the
 * clock across one or more passes and reads two numbers: nVehicles, the citizens counted now, and
 * created, all those the spawner has made. Destroying the first citizens gives some tests an empty
 * city to watch.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;
using Kavsak.Game.City;
using Kavsak.Game.Core;
using Kavsak.Game.Missions;
using Kavsak.Game.Player;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Character;
using Kavsak.Kits.City;
using Kavsak.Engine.Rendering;

namespace Kavsak.Game.Tests.City
{
    /// <summary>The spawner: its table of spawn points, the first fill, and where and when it tops the city up.</summary>
    public sealed class CitizenSpawnTests
    {
        private static int Near(CitizenTown t, Vector3 point, float within) =>
            t.Citizens.Count(c => Vector3.Distance(c.transform.position, point) < within);

        // a row of long segments from west to east at a distance north of the player: two spawn points per segment
        private static void Row(CitizenTown t, string name, float z, float fromX, int segments, float length = 21f)
        {
            // A row has one node more than segments. The default length of 21 m is just over the
            // 20 m a segment must exceed, so each segment yields its two points.
            var nodes = new Vector3[segments + 1];
            for (int i = 0; i <= segments; i++) nodes[i] = new Vector3(fromX + i * length, 0f, z);
            t.Path(name, nodes);
        }

        [Theory]
        [InlineData(20f, 0)]
        [InlineData(20.5f, 2)]
        public void A_segment_gets_a_spawn_point_in_its_middle_only_when_longer_than_20_m(float length, int points)
        {
            using var t = new CitizenTown(setUp: t => t.Path("Street", new Vector3(5f, 0f, 30f), new Vector3(5f, 0f, 30f + length)));
            var table = t.System.wpDataSpawn;
            Assert.Equal(points, table.Count);
            foreach (var p in table)
            {
                // For 20.5 m the middle is 10.25 m along the segment, which puts both points at z
                // 40.25 and, 2 m to either side of the line, at x 3 and x 7.
                Assert.Equal(length / 2f, p.locateZ, 3);
                Assert.Equal(30f + length / 2f, p.position.z, 3);
                // each lane's point lies beside the node line, one on either side
                Assert.Equal(2f, System.Math.Abs(p.position.x - 5f), 3);
            }
        }

        [Fact]
        public void At_the_cap_a_pass_creates_nothing_and_a_citizen_removed_far_away_makes_room_for_one()
        {
            using var t = new CitizenTown(setUp: t =>
            {
                t.System.around = 150f;
                // Six rows of nine segments give 108 points, enough to reach the cap of 100
                // without those behind the building.
                for (int r = 0; r < 6; r++) Row(t, "Row " + r, -10f - 8f * r, -95f, 9);
                // the only points out of the player's sight: behind the building, 135 m away
                t.Path("Behind", new Vector3(-21f, 0f, 135f), new Vector3(0f, 0f, 135f), new Vector3(21f, 0f, 135f));
            });
            var s = t.System;
            Assert.Equal(100, s.nVehicles);
            Assert.Equal(100, t.Citizens.Length);
            t.Run(10f);
            Assert.Equal(100, s.created);

            // one wanders off behind the building, beyond the removal distance
            var gone = t.Citizens.First(c => c.transform.position.z < 0f);
            gone.CancelInvoke();
            gone.GetComponent<NavMeshAgent>().enabled = false;
            // A tween still running would move the citizen back from where the test puts it.
            Tween.KillAll(gone.transform);
            gone.transform.SetParent(null, true);
            // 160 m out, past the 150 m set as around.
            gone.transform.position = new Vector3(0f, 0f, 160f);
            Assert.True(t.RunUntil(() => gone == null, 16f), "the far citizen should remove itself");
            Assert.Equal(99, s.nVehicles);
            // One pass interval and a little more, so the next pass has to fill the gap.
            Assert.True(t.RunUntil(() => s.nVehicles == 100, 6f));
            Assert.Equal(101, s.created);
            Assert.Equal(1, Near(t, new Vector3(0f, 0f, 135f), 25f));
        }

        [Fact]
        public void After_the_first_fill_a_point_79_m_away_is_never_used_and_one_84_m_away_is()
        {
            using var t = new CitizenTown(setUp: t =>
            {
                // The wall stands between the player and both streets, so neither is in view and
                // distance is what sets them apart.
                var wall = new GameObject("Wall");
                wall.AddComponent<MeshRenderer>().mesh = "cube";
                wall.AddComponent<BoxCollider>();
                wall.layer = LayerMask.NameToLayer("Building");
                wall.transform.position = new Vector3(0f, 5f, 55f);
                wall.transform.localScale = new Vector3(120f, 10f, 2f);
                t.Path("At 79", new Vector3(0f, 0f, 68f), new Vector3(0f, 0f, 90f));
                // The middle lies at x 40 and z 74, and the root of 1600 + 5476 is about 84 m. The
                // other street's middle is straight ahead at 79 m.
                t.Path("At 84", new Vector3(40f, 0f, 63f), new Vector3(40f, 0f, 85f));
            });
            // the first fill used every point, near or far; once they are gone, each pass uses only the farther one
            Assert.Equal(4, t.System.nVehicles);
            foreach (var c in t.Citizens) EngineObject.Destroy(c.gameObject);
            t.Run(0.1f);
            Assert.Equal(0, t.System.nVehicles);
            for (int pass = 1; pass <= 3; pass++)
            {
                t.Run(5f);
                Assert.Equal(0, Near(t, new Vector3(0f, 0f, 79f), 5f));
                // Two more are made at each pass while the earlier ones walk on, so the search
                // radius grows with them: 5, 12, then 19 m.
                Assert.Equal(2 * pass, Near(t, new Vector3(40f, 0f, 74f), 5f + 7f * (pass - 1)));
            }
            Assert.Equal(6, t.System.nVehicles);
        }

        [Theory]
        [InlineData(true, 4)]
        [InlineData(false, 0)]
        public void A_point_150_m_away_is_used_behind_a_building_and_not_in_open_view(bool building, int made)
        {
            using var t = new CitizenTown(setUp: t =>
            {
                t.Find("Building").SetActive(building);
                t.Path("Far", new Vector3(0f, 0f, 139f), new Vector3(0f, 0f, 161f));
            });
            // The first fill used these points whatever the view, so its citizens are cleared and
            // later ones counted as a difference in created.
            foreach (var c in t.Citizens) EngineObject.Destroy(c.gameObject);
            t.Run(0.1f);
            int before = t.System.created;
            // Covers two passes, and the street has two points, which makes the 4 expected behind
            // the building.
            t.Run(10.5f);
            Assert.Equal(made, t.System.created - before);
        }

        [Fact]
        public void Citizens_placed_in_the_container_are_adopted_at_the_second_pass_and_the_rest_come_only_far_and_hidden()
        {
            NPC a = null, b = null;
            using var t = new CitizenTown(setUp: t =>
            {
                var container = new GameObject(CitizenSystem.ContainerName);
                a = t.Citizen("CitizenClerk", new Vector3(4f, 0f, 4f));
                b = t.Citizen("CitizenStudent", new Vector3(-4f, 0f, 4f));
                a.transform.SetParent(container.transform, true);
                b.transform.SetParent(container.transform, true);
                // About 30 m from the player, so too near to be used by a pass.
                t.Path("Near", new Vector3(20f, 0f, -10f), new Vector3(20f, 0f, -35f));
                t.Path("Behind", new Vector3(-11f, 0f, 140f), new Vector3(11f, 0f, 140f));
            });
            var s = t.System;
            Assert.Equal(2, s.nVehicles);
            // The two placed by hand stand in for the first fill: they are counted, but the
            // spawner has made none itself.
            Assert.Equal(0, s.created);
            Assert.True(s.firstFillDone);
            t.Run(4.9f);
            Assert.Equal(0, s.created);
            Assert.NotEqual(150f, a.distanceToSelfDestroy);
            // Changed at 4.9 s, just ahead of the pass at 5 s, so finding 150 on the citizens
            // shows that the pass handed it to them.
            s.around = 150f;
            t.Run(0.2f);
            // adopted: the spawner's removal distance and the player are theirs now
            Assert.Equal(150f, a.distanceToSelfDestroy);
            Assert.Equal(150f, b.distanceToSelfDestroy);
            Assert.Same(t.Player, a.player);
            Assert.Equal(2, s.created);
            Assert.Equal(2, Near(t, new Vector3(0f, 0f, 140f), 6f));
            Assert.Equal(0, Near(t, new Vector3(20f, 0f, -22f), 8f));
        }

        [Fact]
        public void After_ten_citizens_are_killed_the_city_is_back_to_its_full_count_within_a_few_passes()
        {
            using var t = new CitizenTown(setUp: t =>
            {
                t.System.maxVehiclesWithPlayer = 20;
                // These two rows have 24 points, near enough to serve the first fill alone; the
                // three rows behind the building have 12, which cover the ten to be replaced.
                for (int r = 0; r < 2; r++) Row(t, "Near " + r, -10f - 10f * r, -70f, 6);
                for (int r = 0; r < 3; r++) Row(t, "Behind " + r, 135f + 10f * r, -29f, 2);
            });
            var s = t.System;
            Assert.Equal(20, s.nVehicles);
            t.Run(2f);
            foreach (var c in t.Citizens.Take(10)) c.GetComponent<Health>().TakeDamage(new Damage(500f));
            t.Run(0.1f);
            // The dead leave the count at once, although their bodies lie there longer, so the
            // next pass already has room.
            Assert.Equal(10, s.nVehicles);
            Assert.True(t.RunUntil(() => s.nVehicles == 20, 15f), "count " + s.nVehicles);
            // Bodies not yet removed may still be among the citizens, so the living are counted
            // here.
            Assert.Equal(20, t.Citizens.Count(c => !c.dead));
        }
    }
}
