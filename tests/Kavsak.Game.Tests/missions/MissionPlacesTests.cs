/*
 * Guards the generated city against mission places that float, sink or sit inside a wall. Places
 * picks the relevant transforms under the Missions object by component or by name, and the test
 * probes each one with a ray for ground and a sphere for obstacles. Failures are gathered and
 * reported together, so one run lists every bad place.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Game.Missions;
using Kavsak.TestKit.Game;
using Kavsak.Game.City;

namespace Kavsak.Game.Tests.Missions
{
    /// <summary>Every place the missions use (talkers, spawn points, markers, pickups, starts) stands on open ground of the generated city.</summary>
    public sealed class MissionPlacesTests
    {
        /// <summary>
        /// Passing true includes inactive objects, which matters because later mission steps are
        /// switched off until they are reached.
        /// </summary>
        private static IEnumerable<Transform> Places(Transform missions)
        {
            foreach (var t in missions.GetComponentsInChildren<Transform>(true))
            {
                var go = t.gameObject;
                // The name tests are case-sensitive: "SpawnPoint" matches, a container called
                // "Points" does not, but its direct children do.
                bool place = go.GetComponent<Talker>() != null || go.GetComponent<NPC>() != null || go.GetComponent<MissionPickup>() != null || go.GetComponent<WaypointMarker>() != null
                    || t.parent != null && t.parent.name == "Points" || t.name.EndsWith("Point", StringComparison.Ordinal) || t.name.EndsWith("Start", StringComparison.Ordinal);
                if (place) yield return t;
            }
        }

        [Fact]
        public void Every_mission_place_stands_on_open_ground()
        {
            using var run = GameRuns.Open("City", 1);
            run.Step();
            // Brings the physics scene in line with the transforms before the queries below.
            Physics.SyncTransforms();
            var places = Places(GameObject.Find("Missions").transform).ToList();
            // Without a minimum count, a broken filter would find nothing and the test would pass
            // on an empty list.
            Assert.True(places.Count > 40, "the missions have their places: " + places.Count);
            int solid = LayerMask.GetMask("Building", "Prop");
            var wrong = new List<string>();
            foreach (var t in places)
            {
                // The ray covers 2 m above to 2 m below the place. A place at height 1 over ground
                // at 0 passes; one sunk 0.4 m under the surface fails the -0.35 limit.
                var p = t.position;
                // something to stand on just below, and room to stand
                if (!Physics.Raycast(p + Vector3.up * 2f, Vector3.down, out var hit, 4f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) || p.y - hit.point.y > 1.5f || p.y - hit.point.y < -0.35f)
                    wrong.Add(t.gameObject.GetPath() + " at " + p + " has no ground under it");
                else if (Physics.OverlapSphere(new Vector3(p.x, hit.point.y + 1f, p.z), 0.35f, solid, QueryTriggerInteraction.Ignore).Length > 0)
                    wrong.Add(t.gameObject.GetPath() + " at " + p + " stands inside something");
            }
            Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
        }
    }
}
