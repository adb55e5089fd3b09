/*
 * Draws the game's own interface sprites by arithmetic. Register hands Paint to UiSprites, and
 * Paint adds each sprite under a name, with a pixel size and a function that turns a point into a
 * colour. Points are fractions of the sprite, 0 to 1 with y growing upwards, so the shapes do not
 * depend on the pixel size. Within a function the first test that matches decides the colour, so
 * the order of the tests is the layering.
 */
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using static Kavsak.Engine.UI.SpriteShapes;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// The game's own sprites in the interface atlas: the loading screen's backdrops, the waypoint pin and the
    /// vehicle gauges (the shop's icons are the economy's).
    /// </summary>
    public static class GameSprites
    {
        public static void Register()
        {
            UiSprites.AddPainter(Paint);
        }

        private static void Paint(SpritePainter p)
        {
            var white = Color.white;
            p.Add("gauge", 128, 128, (x, y) =>
            {
                float dx = x - 0.5f, dy = y - 0.5f;
                float d = Mathf.Sqrt(dx * dx + dy * dy);
                if (d > 0.5f) return Clear;
                if (d > 0.47f) return Hex("#CFD8DC");
                // ticks every 30 degrees over the lower-open 270 degree dial
                float ang = Mathf.Atan2(dy, dx) * Mathf.Rad2Deg;
                // Turns the angle, which Atan2 counts anticlockwise from the right, into degrees
                // clockwise from the lower left: 225 gives 0, straight up (90) gives 135, the
                // lower right (-45) gives 270. Repeat also hides Atan2's jump from 180 to -180.
                float from = Mathf.Repeat(225f - ang, 360f);
                if (from <= 270f && d > 0.36f && d < 0.45f)
                {
                    // Ticks lie 27 degrees apart, and the added 2 centres each 4 degree mark on
                    // its multiple: 55 becomes 57, wraps to 3 and is drawn, while 56 wraps to 4
                    // and is not.
                    float tick = Mathf.Repeat(from + 2f, 27f);
                    if (tick < 4f) return from > 215f ? Hex("#E53935") : white;
                }
                return new Color(0.07f, 0.08f, 0.1f, 0.85f);
            });
            p.Add("needle", 16, 64, (x, y) => Polygon(x, y, 0.5f, 1f, 0.85f, 0.12f, 0.5f, 0f, 0.15f, 0.12f) ? Hex("#FF5252") : Clear, 0, new Vector2(0.5f, 0.1f));
            p.Add("fuel", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.2f, 0.06f, 0.8f, 0.82f, 0.08f)) return Segment(x, y, 0.32f, 0.2f, 0.68f, 0.64f, 0.05f) || Segment(x, y, 0.32f, 0.64f, 0.68f, 0.2f, 0.05f) ? Hex("#B71C1C") : Hex("#E53935");
                if (RoundRect(x, y, 0.3f, 0.82f, 0.5f, 0.94f, 0.03f)) return Hex("#212121");
                return Clear;
            });
            // a car's speed dial: ticks from 199 degrees (the bottom of the scale, lower left) clockwise to -20 (the top, lower right)
            p.Add("speedometer", 160, 160, (x, y) =>
            {
                float dx = x - 0.5f, dy = y - 0.5f;
                float d = Mathf.Sqrt(dx * dx + dy * dy);
                if (d > 0.5f) return Clear;
                if (d > 0.475f) return Hex("#B0BEC5");
                float ang = Mathf.Atan2(dy, dx) * Mathf.Rad2Deg;
                float along = Mathf.Repeat(199f - ang, 360f); // 0 at the bottom of the scale, 219 at its top
                if (along <= 219.5f && d > 0.36f && d < 0.45f)
                {
                    // Eleven steps of about 19.9 degrees make twelve long ticks; the half steps
                    // between them get shorter ones. Red starts at 175, between the long ticks at
                    // 159.3 and 179.2.
                    float step = 219f / 11f;
                    bool major = Mathf.Repeat(along + 1.2f, step) < 2.4f;
                    bool minor = Mathf.Repeat(along + 0.8f, step / 2f) < 1.6f && d > 0.4f;
                    if (major || minor) return along > 175f ? Hex("#FF5252") : white;
                }
                if (along <= 219.5f && d > 0.452f && d < 0.468f) return along > 175f ? Hex("#FF5252") : Hex("#607D8B");
                if (d < 0.07f) return Hex("#455A64");
                return new Color(0.06f, 0.07f, 0.09f, 0.88f);
            });
            p.Add("nitro", 64, 64, (x, y) =>
            {
                bool bottle = RoundRect(x, y, 0.34f, 0.06f, 0.66f, 0.72f, 0.12f) || RoundRect(x, y, 0.42f, 0.72f, 0.58f, 0.86f, 0.03f);
                if (!bottle) return Polygon(x, y, 0.7f, 0.55f, 0.95f, 0.72f, 0.78f, 0.62f, 0.98f, 0.9f) ? Hex("#4FC3F7") : Clear;
                return RoundRect(x, y, 0.34f, 0.3f, 0.66f, 0.44f, 0.02f) ? white : Hex("#0288D1");
            });
            p.Add("shield", 64, 64, (x, y) =>
            {
                bool outer = Polygon(x, y, 0.5f, 0.04f, 0.86f, 0.34f, 0.86f, 0.84f, 0.5f, 0.95f, 0.14f, 0.84f, 0.14f, 0.34f);
                bool inner = Polygon(x, y, 0.5f, 0.14f, 0.77f, 0.38f, 0.77f, 0.78f, 0.5f, 0.86f, 0.23f, 0.78f, 0.23f, 0.38f);
                // The inner shape lies within the outer one, so it must be asked first or the
                // rim's colour would cover it.
                return inner ? Hex("#B0BEC5") : outer ? Hex("#546E7A") : Clear;
            });
            p.Add("marker", 64, 64, (x, y) =>
            {
                bool pin = Circle(x, y, 0.5f, 0.64f, 0.3f) || Polygon(x, y, 0.24f, 0.55f, 0.76f, 0.55f, 0.5f, 0.04f);
                if (!pin) return Clear;
                return Circle(x, y, 0.5f, 0.64f, 0.12f) ? white : Hex("#E53935");
            }, 0, new Vector2(0.5f, 0.05f));
            // the loading screen's three backdrops: dusk street, harbour at night, city by day
            p.Add("loading0", 128, 72, (x, y) => Skyline(x, y, "#FF8A65", "#5E35B1", "#2A1B3D", 3));
            p.Add("loading1", 128, 72, (x, y) => Skyline(x, y, "#0D1B2A", "#1B263B", "#0B0F14", 7));
            p.Add("loading2", 128, 72, (x, y) => Skyline(x, y, "#81D4FA", "#4FC3F7", "#37474F", 11));
        }

        private static Color Skyline(float x, float y, string low, string high, string building, int seed)
        {
            int col = (int)(x * 16f);
            // The remainder, 0 to 16, keeps roofs between 0.25 and about 0.58, and the same seed
            // gives the same skyline. Column 4 with seed 3: 148 + 33 = 181, remainder 11, height
            // about 0.48.
            float h = 0.25f + 0.35f * (((col * 37 + seed * 11) % 17) / 17f);
            if (y < h)
            {
                // A building is four cells wide and windows come every third cell, so their
                // columns shift from one building to the next.
                bool window = ((int)(x * 64f)) % 3 == 1 && ((int)(y * 40f)) % 3 == 1;
                return window ? Dim(Hex("#FFE082"), 0.9f) : Hex(building);
            }
            // The blend runs over the whole image height, so the lowest visible sky, at 0.25, is
            // already a quarter of the way to the high colour.
            return Color.Lerp(Hex(low), Hex(high), y);
        }
    }
}
