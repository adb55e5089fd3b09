using System.Collections.Generic;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// Walking people and driving cars for the drawing benchmark, until the city's own citizens and traffic exist:
    /// the people are the kit's animated figures, the cars six primitives each, so a frame costs what the real
    /// crowd will. People walk round the pavements of the blocks near the player, cars along the roads.
    /// </summary>
    internal static class StandInCrowd
    {
        // the shipped City: roads every 40 m from -120 to 120 both ways, blocks of pavement between them
        private const float Spacing = 40f, FirstRoad = -120f, RoadCount = 7;
        private const float PavementRing = 13.2f, LaneOffset = 2.4f, RoadHalfLength = 124f;

        public static void Populate(int people, int cars, Vector3 around, int seed)
        {
            var random = new GameRandom(seed);
            var controller = AnimatorController.Load("Citizen");
            var blocks = new List<Vector3>();
            for (int i = 0; i < RoadCount - 1; i++)
                for (int j = 0; j < RoadCount - 1; j++)
                {
                    var c = new Vector3(FirstRoad + Spacing * (i + 0.5f), 0f, FirstRoad + Spacing * (j + 0.5f));
                    if ((c - around).magnitude < 90f) blocks.Add(c);
                }
            var root = new GameObject("StandInCrowd");
            for (int i = 0; i < people; i++)
            {
                var look = HumanoidLook.Random(random);
                var go = HumanoidFigure.Create("Walker " + i, look, controller);
                go.transform.SetParent(root.transform, false);
                var w = go.AddComponent<Walker>();
                w.centre = blocks[random.Range(0, blocks.Count)];
                w.along = random.Range(0f, 4f);
                w.speed = random.Range(1.1f, 1.6f) / (PavementRing * 2f);
                w.Place();
                go.GetComponent<Animator>().SetTrigger("Walk");
            }
            for (int i = 0; i < cars; i++)
            {
                var car = Car("Car " + i, Color.HSVToRGB(random.Value(), random.Range(0.4f, 0.9f), random.Range(0.4f, 0.95f)));
                car.transform.SetParent(root.transform, false);
                var d = car.AddComponent<Driver>();
                d.alongX = random.Range(0, 2) == 0;
                d.road = FirstRoad + Spacing * random.Range(1, (int)RoadCount - 1);
                d.direction = random.Range(0, 2) == 0 ? 1f : -1f;
                d.at = random.Range(-RoadHalfLength, RoadHalfLength);
                d.speed = random.Range(7f, 12f);
                d.Place();
            }
        }

        /// <summary>A car-shaped stand-in: body, cabin, four wheels (about the part count of a simple traffic car).</summary>
        private static GameObject Car(string name, Color paint)
        {
            var car = new GameObject(name);
            var body = new Material(paint, "Paint");
            var glass = new Material(new Color(0.55f, 0.7f, 0.85f), "Glass");
            var tyre = new Material(new Color(0.08f, 0.08f, 0.09f), "Tyre");
            Part(car, "cube", body, new Vector3(0f, 0.6f, 0f), new Vector3(1.8f, 0.7f, 4.2f), Quaternion.identity);
            Part(car, "cube", glass, new Vector3(0f, 1.2f, -0.2f), new Vector3(1.6f, 0.6f, 2.2f), Quaternion.identity);
            foreach (var x in new[] { -0.85f, 0.85f })
                foreach (var z in new[] { -1.35f, 1.35f })
                    Part(car, "cylinder", tyre, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.12f, 0.7f), Quaternion.Euler(0f, 0f, 90f));
            return car;
        }

        private static void Part(GameObject parent, string mesh, Material m, Vector3 at, Vector3 size, Quaternion rot)
        {
            var go = new GameObject(mesh);
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = at;
            go.transform.localRotation = rot;
            go.transform.localScale = size;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = m;
        }

        /// <summary>Walks round a block's pavement; <see cref="along"/> runs 0..4, one unit a side.</summary>
        private sealed class Walker : MonoBehaviour
        {
            public Vector3 centre;
            public float along, speed;

            protected override void Update()
            {
                along = Mathf.Repeat(along + speed * Time.deltaTime, 4f);
                Place();
            }

            public void Place()
            {
                int side = (int)along;
                float t = along - side;
                float a = -PavementRing + 2f * PavementRing * t;
                Vector3 offset, heading;
                switch (side)
                {
                    case 0: offset = new Vector3(a, 0f, -PavementRing); heading = Vector3.right; break;
                    case 1: offset = new Vector3(PavementRing, 0f, a); heading = Vector3.forward; break;
                    case 2: offset = new Vector3(-a, 0f, PavementRing); heading = Vector3.left; break;
                    default: offset = new Vector3(-PavementRing, 0f, -a); heading = Vector3.back; break;
                }
                transform.position = centre + offset + Vector3.up * 0.15f;
                transform.rotation = Quaternion.LookRotation(heading);
            }
        }

        /// <summary>Drives along one road in its lane and comes round again at the city's edge.</summary>
        private sealed class Driver : MonoBehaviour
        {
            public bool alongX;
            public float road, direction, at, speed;

            protected override void Update()
            {
                at += direction * speed * Time.deltaTime;
                if (at > RoadHalfLength) at -= 2f * RoadHalfLength;
                if (at < -RoadHalfLength) at += 2f * RoadHalfLength;
                Place();
            }

            public void Place()
            {
                // keep to the right: heading +x the right is -z, heading +z it is +x
                float lane = alongX ? road - direction * LaneOffset : road + direction * LaneOffset;
                transform.position = alongX ? new Vector3(at, 0.04f, lane) : new Vector3(lane, 0.04f, at);
                var heading = alongX ? new Vector3(direction, 0f, 0f) : new Vector3(0f, 0f, direction);
                transform.rotation = Quaternion.LookRotation(heading);
            }
        }
    }
}
