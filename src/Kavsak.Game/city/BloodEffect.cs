using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Rendering;
using Kavsak.Game.Core;

namespace Kavsak.Game.City
{
    /// <summary>
    /// Blood made by code: a spray of drops flung from a hit that fall and shrink away, or a pool that spreads
    /// on the ground under a body. The drops are a handful of small cubes, cheap enough for a street fight.
    /// </summary>
    public sealed class BloodEffect : MonoBehaviour
    {
        public enum Kind { Spray, Pool }

        public Kind kind = Kind.Spray;
        public int drops = 12;
        /// <summary>Seconds a drop lives, or the pool takes to spread.</summary>
        public float life = 0.9f;
        /// <summary>Width of the pool when spread.</summary>
        public float poolSize = 1.4f;
        public Material material;

        private readonly List<(Transform t, Vector3 v)> flying = new List<(Transform, Vector3)>();
        private Transform pool;
        private float age;

        protected override void Start()
        {
            var look = material ?? Palette.Get("Blood");
            if (kind == Kind.Pool)
            {
                pool = Piece(look, "cylinder").transform;
                // on the ground under the body, whatever the body's height
                pool.position = new Vector3(transform.position.x, GroundUnder(transform.position) + 0.015f, transform.position.z);
                pool.localScale = new Vector3(0.1f, 0.004f, 0.1f);
                return;
            }
            for (int i = 0; i < drops; i++)
            {
                var d = Piece(look, "cube").transform;
                d.position = transform.position;
                d.localScale = Vector3.one * Random.Range(0.035f, 0.07f);
                var v = Random.insideUnitSphere * 2.2f + transform.forward * -0.6f + Vector3.up * 1.4f;
                flying.Add((d, v));
            }
        }

        private static float GroundUnder(Vector3 p) =>
            Physics.Raycast(p + Vector3.up, Vector3.down, out var hit, 4f, CitizenSystem.SightBlockers, QueryTriggerInteraction.Ignore) ? hit.point.y : p.y;

        private GameObject Piece(Material look, string mesh)
        {
            var go = new GameObject("Blood");
            go.transform.SetParent(transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = look;
            r.castShadows = false;
            return go;
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            if (dt <= 0f) return;
            age += dt;
            if (pool != null)
            {
                float k = Mathf.Clamp01(age / Mathf.Max(0.1f, life));
                float w = Mathf.Lerp(0.1f, poolSize, 1f - (1f - k) * (1f - k));
                pool.localScale = new Vector3(w, 0.004f, w * 0.8f);
                return;
            }
            float shrink = Mathf.Clamp01(1f - age / Mathf.Max(0.05f, life));
            for (int i = 0; i < flying.Count; i++)
            {
                var (t, v) = flying[i];
                v += Physics.gravity * dt;
                t.position += v * dt;
                t.localScale *= Mathf.Lerp(1f, shrink, 0.2f);
                flying[i] = (t, v);
            }
            if (age >= life) Destroy(gameObject);
        }
    }
}
