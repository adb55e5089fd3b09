using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Kits.Vehicles
{
    /// <summary>
    /// The glow of a lamp seen from afar: a soft bright disc that always faces the camera, its colour and
    /// brightness set here (head, brake and reverse lamps, a flickering beacon). Hide the object to put it out.
    /// </summary>
    public sealed class LampFlare : MonoBehaviour
    {
        public Color color = Color.white;
        /// <summary>0 is dark, 1 the full glow; above 1 glows larger.</summary>
        public float brightness = 1f;
        /// <summary>Diameter of the glow at brightness 1 (m).</summary>
        public float size = 0.6f;
        /// <summary>Seen from behind the lamp the glow fades out (a head lamp does not shine backwards).</summary>
        public bool directional = true;

        private MeshRenderer glow;
        private Material material;
        private static Mesh disc;

        protected override void Awake()
        {
            var t = transform.Find("Glow");
            var go = t != null ? t.gameObject : new GameObject("Glow");
            if (t == null) go.transform.SetParent(transform, false);
            go.layer = gameObject.layer;
            glow = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
            glow.customMesh = Disc();
            glow.castShadows = false;
            material = new Material(color, "Flare") { unlit = true };
            glow.material = material;
            Refresh(1f);
        }

        protected override void LateUpdate()
        {
            var cam = Camera.main;
            float facing = 1f;
            if (cam != null)
            {
                var to = cam.transform.position - transform.position;
                if (to.sqrMagnitude > 1e-6f)
                {
                    glow.transform.rotation = Quaternion.LookRotation(to.normalized, cam.transform.up);
                    if (directional) facing = Mathf.Clamp01(Vector3.Dot(transform.forward, to.normalized) * 1.5f + 0.3f);
                }
            }
            Refresh(facing);
        }

        private void Refresh(float facing)
        {
            float b = Mathf.Max(0f, brightness) * facing;
            var c = color;
            material.color = new Color(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), Mathf.Clamp(c.a * Mathf.Min(1f, b), 0f, 0.97f));
            material.emission = new Color(Mathf.Clamp01(c.r) * 0.4f * b, Mathf.Clamp01(c.g) * 0.4f * b, Mathf.Clamp01(c.b) * 0.4f * b, 1f);
            float s = size * Mathf.Max(0.2f, Mathf.Sqrt(Mathf.Max(b, 0.04f)));
            glow.transform.localScale = new Vector3(s, s, s);
            glow.enabled = b > 0.01f;
        }

        /// <summary>A unit disc bright in the middle and clear at the rim, shared by every flare.</summary>
        private static Mesh Disc()
        {
            if (disc != null) return disc;
            const int n = 20;
            var v = new Vector3[n + 1];
            var col = new Color[n + 1];
            var tri = new int[n * 3];
            v[0] = Vector3.zero; col[0] = Color.white;
            for (int i = 0; i < n; i++)
            {
                float a = i * Mathf.PI * 2f / n;
                v[i + 1] = new Vector3(Mathf.Cos(a) * 0.5f, Mathf.Sin(a) * 0.5f, 0f);
                col[i + 1] = new Color(1f, 1f, 1f, 0f);
                tri[i * 3] = 0; tri[i * 3 + 1] = i + 1; tri[i * 3 + 2] = i + 1 == n ? 1 : i + 2;
            }
            var m = new Mesh { name = "flare-disc", vertices = v, colors = col, triangles = tri };
            m.RecalculateNormals();
            disc = m;
            return m;
        }
    }
}
