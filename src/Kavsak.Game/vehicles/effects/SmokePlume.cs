using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// A column of smoke from a damaged car's engine: puffs that rise, swell and fade, left behind in the
    /// world as the car drives on. It settles on the car's "Engine" point when the car has one.
    /// </summary>
    public sealed class SmokePlume : MonoBehaviour
    {
        public Color color = new Color(0.25f, 0.25f, 0.27f, 0.7f);
        public float puffsPerSecond = 8f;
        public float puffLife = 2.2f;
        public float riseSpeed = 1.6f;
        public float startSize = 0.5f, endSize = 2.4f;
        /// <summary>Name of the point on the car the smoke comes from.</summary>
        public string sourcePoint = "Engine";
        /// <summary>Glows by itself (flames) instead of being lit by the sun (smoke).</summary>
        public bool unlit;

        private sealed class Puff { public Transform t; public Material m; public float age = float.PositiveInfinity; public Vector3 drift; }
        private readonly List<Puff> puffs = new List<Puff>();
        private float pending;

        [DumpRead] public int livePuffs { get { int n = 0; foreach (var p in puffs) if (p.age < puffLife) n++; return n; } }

        protected override void Start()
        {
            var parent = transform.parent;
            var point = parent != null ? parent.FindDeep(sourcePoint) : null;
            if (point != null) transform.position = point.position + Vector3.up * 0.4f;
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            pending += puffsPerSecond * dt;
            while (pending >= 1f) { pending -= 1f; Emit(); }
            foreach (var p in puffs)
            {
                if (p.age >= puffLife) continue;
                p.age += dt;
                float k = Mathf.Clamp01(p.age / puffLife);
                p.t.position += (Vector3.up * riseSpeed + p.drift) * dt;
                float s = Mathf.Lerp(startSize, endSize, k);
                p.t.localScale = new Vector3(s, s, s);
                p.m.color = new Color(color.r, color.g, color.b, color.a * (1f - k));
                if (p.age >= puffLife) p.t.gameObject.SetActive(false);
            }
        }

        private void Emit()
        {
            Puff free = null;
            foreach (var p in puffs) if (p.age >= puffLife) { free = p; break; }
            if (free == null)
            {
                var go = new GameObject("Smoke Puff");
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = "sphere";
                r.castShadows = false;
                free = new Puff { t = go.transform, m = new Material(color, "Smoke") { unlit = unlit } };
                r.material = free.m;
                puffs.Add(free);
            }
            free.age = 0f;
            free.drift = new Vector3(Random.Range(-0.3f, 0.3f), 0f, Random.Range(-0.3f, 0.3f));
            free.t.position = transform.position + new Vector3(Random.Range(-0.2f, 0.2f), 0f, Random.Range(-0.2f, 0.2f));
            free.t.localScale = new Vector3(startSize, startSize, startSize);
            free.t.gameObject.SetActive(true);
        }

        protected override void OnDestroy()
        {
            foreach (var p in puffs) if (p.t != null) Destroy(p.t.gameObject);
        }
    }
}
