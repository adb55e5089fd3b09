/*
 * Start clones the indicator template under indicatorTransform, and LateUpdate then projects this
 * object's position through the main camera, clamps it to the screen and places the clone there.
 * The clone is a separate object, so OnEnable, OnDisable and OnDestroy pass this object's state on
 * to it. Start also adds a minimap icon if the object has none. Without a template only that icon
 * remains, and the other methods do nothing because indicator stays null.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Missions
{
    /// <summary>Keeps an on-screen indicator over this object, held inside the screen, with the player's distance in metres.</summary>
    public sealed class WaypointMarker : MonoBehaviour
    {
        public Image img;
        public Image indicator;
        public Transform indicatorTransform;
        private Transform target;
        private Transform player;
        private Text meter;
        public Vector3 offset;

        [DumpRead] public string MeterText => meter != null ? meter.text : null;

        protected override void Start()
        {
            var p = GameObject.FindWithTag("Player");
            // Looked up once; with no player found the marker is still placed, but its distance
            // text is not updated.
            player = p != null ? p.transform : null;
            target = transform;
            // the place is marked on the minimap as well as on the screen
            if (GetComponent<Kavsak.Kits.Maps.MinimapIcon>() == null)
            {
                var icon = gameObject.AddComponent<Kavsak.Kits.Maps.MinimapIcon>();
                icon.sprite = UiSprites.Get("marker");
                icon.color = new Color(1f, 0.84f, 0.2f, 1f);
                icon.size = 20f;
            }
            if (img == null) { Debug.LogError("WaypointMarker '" + name + "' has no indicator template"); return; }
            indicator = Instantiate(img, indicatorTransform);
            // The first OnEnable came before the clone existed, so its visibility is set here from
            // the current state.
            indicator.gameObject.SetActive(isActiveAndEnabled);
            // The distance label is expected on the template's first child; without it the marker
            // shows no metres.
            if (indicator.transform.childCount > 0) meter = indicator.transform.GetChild(0).GetComponent<Text>();
            // placed by screen pixels from the parent's bottom-left corner
            if (indicator.transform is RectTransform rt)
            {
                rt.anchorMin = Vector2.zero;
                rt.anchorMax = Vector2.zero;
            }
            // Places the clone at once, so it does not appear first at the template's own
            // position.
            LateUpdate();
        }

        protected override void OnEnable()
        {
            if (indicator != null) indicator.gameObject.SetActive(true);
        }

        protected override void OnDisable()
        {
            if (indicator != null) indicator.gameObject.SetActive(false);
        }

        protected override void OnDestroy()
        {
            if (indicator != null) Destroy(indicator.gameObject);
        }

        // after the cameras have moved this frame
        protected override void LateUpdate()
        {
            if (indicator == null) return;
            if (target == null) { indicator.gameObject.SetActive(false); return; }
            var cam = Camera.main;
            if (cam == null) return;
            var rt = indicator.rectTransform;
            var size = rt.GetScreenRect().size;
            // Half the indicator's on-screen size becomes the margin to the screen edges in the
            // clamps below.
            float hw = size.x * 0.5f, hh = size.y * 0.5f;
            var world = target.position + offset;
            var p = cam.WorldToScreenPoint(world);
            float x = p.x, y = p.y;
            // behind the camera the projection mirrors; pin to the side the target really lies on
            if (Vector3.Dot(cam.transform.forward, world - cam.transform.position) < 0f)
                x = x < Screen.width * 0.5f ? Screen.width - hw : hw;
            // On a screen 1920 wide with an indicator 100 wide, x stays between 50 and 1870. A
            // target behind the camera that projects to x 300 has just been set to 1870, the
            // opposite edge.
            x = Mathf.Clamp(x, hw, Screen.width - hw);
            y = Mathf.Clamp(y, hh, Screen.height - hh);
            PlaceAtScreen(rt, new Vector2(x, y));
            // The cast cuts the fraction off, so 12.9 reads "12m"; the distance is measured from
            // the object itself, without the offset.
            if (meter != null && player != null)
                meter.text = ((int)Vector3.Distance(transform.position, player.position)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
        }

        [DumpRead] public Vector2 ScreenPosition => indicator != null ? indicator.rectTransform.GetScreenRect().center : Vector2.zero;

        /// <summary>
        /// Turns screen pixels into the parent's own units, which relies on the anchors Start sets
        /// to the bottom-left corner. A parent 1920 pixels wide but 960 units wide gives a scale of
        /// 2, so pixel 500 from its left edge becomes 250. A parent of zero units uses a scale of 1
        /// to avoid dividing by zero.
        /// </summary>
        private static void PlaceAtScreen(RectTransform rt, Vector2 screen)
        {
            if (rt.parent is RectTransform parent)
            {
                var pr = parent.GetScreenRect();
                var units = parent.rect;
                float sx = units.width != 0f ? pr.width / units.width : 1f;
                float sy = units.height != 0f ? pr.height / units.height : 1f;
                rt.anchoredPosition = new Vector2((screen.x - pr.xMin) / sx, (screen.y - pr.yMin) / sy);
            }
            else rt.anchoredPosition = screen;
        }
    }
}
