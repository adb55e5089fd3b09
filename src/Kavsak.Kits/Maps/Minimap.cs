/*
 * Shows a moving window of a ground picture with markers on it. Awake builds the child widgets,
 * and Start calls Rebuild, which paints the mesh footprints into a texture and records in
 * worldBounds the square of ground it covers. LateUpdate then only shifts the texture window,
 * turns the map or the arrow, and places one image per enabled MinimapIcon. World x and z become
 * the map's x and y throughout, and worldBounds must match the texture, so the two are set
 * together.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;

namespace Kavsak.Kits.Maps
{
    /// <summary>Marks a world object for the minimap with an icon.</summary>
    public sealed class MinimapIcon : MonoBehaviour
    {
        public Sprite sprite;
        public Color color = Color.white;
        /// <summary>
        /// In interface units, so an icon keeps its size when worldRadius changes.
        /// </summary>
        public float size = 16f;
        public bool rotateWithObject;
    }

    /// <summary>
    /// A top-down map around a tracked object: the city is painted once from above into a texture (every
    /// mesh's footprint in its material's colour, higher ones on top), the view is the square of
    /// <see cref="worldRadius"/> around the target, and icons mark the objects that carry a MinimapIcon.
    /// <see cref="SetTarget"/> switches what it follows (the character, then the car).
    /// </summary>
    public sealed class Minimap : MonoBehaviour
    {
        public Transform target;
        public float worldRadius = 60f;
        public bool rotateWithTarget;
        public int textureSize = 256;
        public Color groundColor = new Color(0.16f, 0.2f, 0.16f, 1f);
        public Sprite playerSprite;
        public Color playerColor = new Color(0.2f, 0.8f, 1f, 1f);

        private RawImage map;
        private RectTransform iconLayer;
        private Image player;
        private Texture2D texture;
        /// <summary>
        /// The ground square the texture covers; its y axis holds world z.
        /// </summary>
        private Rect worldBounds;
        /// <summary>
        /// The image made for each marker, kept between frames; LateUpdate adds and removes
        /// entries.
        /// </summary>
        private readonly Dictionary<MinimapIcon, Image> icons = new Dictionary<MinimapIcon, Image>();

        [DumpRead] public string targetName => target != null ? target.gameObject.name : null;
        public Texture2D mapTexture => texture;

        public void SetTarget(Transform t) => target = t;

        protected override void Awake()
        {
            var me = (RectTransform)transform;
            // Clips the children to the widget, since a turned map or an icon near the edge
            // reaches past it.
            if (GetComponent<RectMask2D>() == null) gameObject.AddComponent<RectMask2D>();
            RectTransform Fill(string name)
            {
                var rt = (RectTransform)RectTransform.NewObject(name, me).transform;
                rt.anchorMin = Vector2.zero; rt.anchorMax = Vector2.one; rt.sizeDelta = Vector2.zero;
                return rt;
            }
            map = Fill("Map").gameObject.AddComponent<RawImage>();
            map.raycastTarget = false;
            iconLayer = Fill("Icons");
            var p = (RectTransform)RectTransform.NewObject("Player", me).transform;
            p.sizeDelta = new Vector2(20f, 20f);
            player = p.gameObject.AddComponent<Image>();
            player.sprite = playerSprite ?? UiSprites.Get("playerArrow");
            player.color = playerColor;
            player.raycastTarget = false;
        }

        protected override void Start() => Rebuild();

        /// <summary>Paints the city from above again (after the city has been generated or changed).</summary>
        public void Rebuild()
        {
            // Needs the map image that Awake creates. Later scene changes do not show until this
            // is called again.
            var renderers = EngineObject.FindObjectsOfType<MeshRenderer>();
            var boxes = new List<(Rect r, float top, Color c)>();
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            foreach (var mr in renderers)
            {
                // Interface objects have no place on the ground.
                if (mr.gameObject.transform is RectTransform) continue;
                var t = mr.transform;
                var s = t.lossyScale;
                var p = t.position;
                // the footprint's box: the scaled unit mesh turned by the object's rotation
                var ex = t.TransformVector(new Vector3(0.5f, 0f, 0f)); var ez = t.TransformVector(new Vector3(0f, 0f, 0.5f));
                // Adding the absolute parts of both half-axes gives the upright box round a turned
                // footprint. A 4 by 2 block turned 90 degrees has ex (0, 0, -2) and ez (1, 0, 0),
                // so hx is 1 and hz is 2.
                float hx = Mathf.Abs(ex.x) + Mathf.Abs(ez.x), hz = Mathf.Abs(ex.z) + Mathf.Abs(ez.z);
                // The plane mesh is ten units wide where the others are taken as one.
                if (mr.mesh == "plane") { hx *= 10f; hz *= 10f; }
                var r = new Rect(p.x - hx, p.z - hz, hx * 2f, hz * 2f);
                boxes.Add((r, p.y + Mathf.Abs(s.y) * 0.5f, mr.material != null ? mr.material.color : Color.grey));
                x0 = Mathf.Min(x0, r.xMin); z0 = Mathf.Min(z0, r.yMin); x1 = Mathf.Max(x1, r.xMax); z1 = Mathf.Max(z1, r.yMax);
            }
            // With no meshes the limits would still be the extreme starting values, so a 200 m
            // square round the origin stands in.
            if (boxes.Count == 0) { x0 = -100f; z0 = -100f; x1 = 100f; z1 = 100f; }
            // The longer side is used for both directions, so one scale serves x and z; the 20
            // leaves 10 m of bare ground on each side of it.
            float size = Mathf.Max(x1 - x0, z1 - z0) + 20f;
            var centre = new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
            worldBounds = new Rect(centre.x - size * 0.5f, centre.y - size * 0.5f, size, size);
            int n = Mathf.Max(16, textureSize);
            texture ??= new Texture2D(n, n) { name = "minimap" };
            // A texture from an earlier call is reused, so its own width counts, and textureSize
            // matters only the first time.
            n = texture.width;
            for (int i = 0; i < texture.pixels.Length; i++) texture.pixels[i] = groundColor;
            // Lowest first, so that higher boxes paint over lower ones.
            boxes.Sort((a, b) => a.top.CompareTo(b.top));
            foreach (var (r, _, c) in boxes)
            {
                // Metres to pixels: with bounds from -110 to 110 and 256 pixels, x = 0 lands on
                // 110 / 220 * 256 = 128. Both ends are included below, so a box thinner than a
                // pixel still shows.
                int px0 = (int)((r.xMin - worldBounds.x) / size * n), px1 = (int)((r.xMax - worldBounds.x) / size * n);
                int py0 = (int)((r.yMin - worldBounds.y) / size * n), py1 = (int)((r.yMax - worldBounds.y) / size * n);
                // Painted opaque even where the material is see-through.
                var col = c; col.a = 1f;
                for (int y = Mathf.Max(0, py0); y <= Mathf.Min(n - 1, py1); y++)
                    for (int x = Mathf.Max(0, px0); x <= Mathf.Min(n - 1, px1); x++) texture.pixels[y * n + x] = col;
            }
            texture.Apply();
            map.texture = texture;
        }

        protected override void LateUpdate()
        {
            if (texture == null) return;
            var me = (RectTransform)transform;
            var centre = target != null ? new Vector2(target.position.x, target.position.z) : worldBounds.center;
            float span = worldRadius * 2f;
            // The window as fractions of the texture. With bounds from -110 to 110, a radius of 60
            // and the target at 0, it starts at 50 / 220 = 0.23 and is 120 / 220 = 0.55 wide.
            map.uvRect = new Rect((centre.x - worldRadius - worldBounds.x) / worldBounds.width, (centre.y - worldRadius - worldBounds.y) / worldBounds.height,
                span / worldBounds.width, span / worldBounds.height);
            float yaw = target != null ? target.eulerAngles.y : 0f;
            // turning the map would need a rotated view of the texture; the arrow turns instead unless asked
            var mapRt = map.rectTransform;
            mapRt.localRotation = rotateWithTarget ? Quaternion.Euler(0f, 0f, yaw) : Quaternion.identity;
            // Yaw grows clockwise seen from above, while a positive z turn goes anticlockwise,
            // hence the minus. When the map turns by +yaw instead, the heading already points up
            // and the arrow stays still.
            player.rectTransform.localRotation = Quaternion.Euler(0f, 0f, rotateWithTarget ? 0f : -yaw);
            var r = me.rect;
            // A 200-unit widget with a radius of 60 gives 200 / 120 = 1.67, so 30 m is 50 units.
            float unitsPerMetre = Mathf.Min(r.width, r.height) / span;
            var seen = new HashSet<MinimapIcon>();
            // the index of enabled icons: walking every object of a crowded city each frame would cost more than the map
            foreach (var icon in World.Current.Objects.Enabled<MinimapIcon>())
            {
                if (!icon.isActiveAndEnabled) continue;
                seen.Add(icon);
                // The null test also replaces an image that was destroyed while its marker lived
                // on.
                if (!icons.TryGetValue(icon, out var img) || img == null)
                {
                    var go = RectTransform.NewObject("Icon " + icon.gameObject.name, iconLayer);
                    img = go.AddComponent<Image>();
                    img.raycastTarget = false;
                    icons[icon] = img;
                }
                var p = icon.transform.position;
                var d = new Vector2(p.x - centre.x, p.z - centre.y);
                // The same turn as the map's, so icons stay over their place: 10 m east with yaw
                // 90 becomes (0, 10), straight up.
                if (rotateWithTarget) d = Rotate(d, yaw);
                img.sprite = icon.sprite ?? UiSprites.Get("circle");
                img.color = icon.color;
                var rt = img.rectTransform;
                rt.sizeDelta = new Vector2(icon.size, icon.size);
                rt.anchoredPosition = d * unitsPerMetre;
                rt.localRotation = icon.rotateWithObject ? Quaternion.Euler(0f, 0f, -icon.transform.eulerAngles.y + (rotateWithTarget ? yaw : 0f)) : Quaternion.identity;
                // Out-of-range icons are only hidden and keep their image for when they return.
                img.enabled = Mathf.Abs(d.x) <= worldRadius && Mathf.Abs(d.y) <= worldRadius;
            }
            // Markers not met this frame, because they were disabled or destroyed, lose their
            // image. The keys are copied first because entries are removed during the walk.
            foreach (var k in new List<MinimapIcon>(icons.Keys))
                if (!seen.Contains(k)) { if (icons[k] != null) Destroy(icons[k].gameObject); icons.Remove(k); }
        }

        private static Vector2 Rotate(Vector2 v, float deg)
        {
            float a = deg * Mathf.Deg2Rad, c = Mathf.Cos(a), s = Mathf.Sin(a);
            return new Vector2(v.x * c - v.y * s, v.x * s + v.y * c);
        }

        /// <summary>A world point's place on the widget, in its interface units from its centre.</summary>
        public Vector2 WorldToMap(Vector3 world)
        {
            var me = (RectTransform)transform;
            var centre = target != null ? new Vector2(target.position.x, target.position.z) : worldBounds.center;
            var r = me.rect;
            // Uses the same centre and scale as LateUpdate. The result is not clamped, so a point
            // farther off than worldRadius can fall outside the widget.
            return new Vector2(world.x - centre.x, world.z - centre.y) * (Mathf.Min(r.width, r.height) / (worldRadius * 2f));
        }
    }
}
