/*
 * Draws the economy icons from code: Register hands Paint to UiSprites, and Paint adds each icon
 * under a name with a function that turns a point into a colour. Coordinates are fractions of the
 * icon, with x running right and y running up. Inside a function the first matching shape wins, so
 * shapes in front are tested first and a point that matches none returns Clear. Numbered icons
 * come from loops over small tables, where the row number becomes the end of the name, as in
 * "knife2"; moving a row therefore gives its look to another name.
 */
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using static Kavsak.Engine.UI.SpriteShapes;

namespace Kavsak.Game.Economy
{
    /// <summary>The shop's and the purse's icons: coin, gold and chests, the four item kinds and every catalogue item.</summary>
    public static class ItemIcons
    {
        public static void Register() => UiSprites.AddPainter(Paint);

        /// <summary>The currency and item-kind icons, then one icon per catalogue item, coloured like its model so tiles and the equipped-item row tell them apart.</summary>
        public static void Paint(SpritePainter p)
        {
            var white = Color.white;
            p.Add("coin", 64, 64, (x, y) =>
            {
                // The circles are tested from the outside in, each test colouring what falls
                // outside it. A point 0.45 from the centre passes the 0.48 test but fails the 0.42
                // one, so it gets the dark rim.
                if (!Circle(x, y, 0.5f, 0.5f, 0.48f)) return Clear;
                if (!Circle(x, y, 0.5f, 0.5f, 0.42f)) return Hex("#B8860B");
                if (!Circle(x, y, 0.5f, 0.5f, 0.34f)) return Hex("#FFD54A");
                bool mark = Segment(x, y, 0.5f, 0.3f, 0.5f, 0.7f, 0.05f) || Segment(x, y, 0.38f, 0.52f, 0.62f, 0.6f, 0.035f) || Segment(x, y, 0.38f, 0.42f, 0.62f, 0.5f, 0.035f);
                return mark ? Hex("#B8860B") : Hex("#FFC107");
            });
            p.Add("gold", 64, 64, (x, y) =>
            {
                if (!Polygon(x, y, 0.5f, 0.04f, 0.94f, 0.58f, 0.76f, 0.86f, 0.24f, 0.86f, 0.06f, 0.58f)) return Clear;
                // The outline is a gem with its tip at the bottom and its widest line at y 0.58.
                // This facet is the right half below that line; the left half falls through to the
                // last return.
                if (Polygon(x, y, 0.5f, 0.04f, 0.94f, 0.58f, 0.5f, 0.58f)) return Hex("#F9A825");
                if (y > 0.58f) return Polygon(x, y, 0.3f, 0.86f, 0.5f, 0.58f, 0.7f, 0.86f) ? Hex("#FFF59D") : Hex("#FFEB3B");
                return Hex("#FDD835");
            });
            p.Add("chest", 64, 64, (x, y) =>
            {
                if (!RoundRect(x, y, 0.06f, 0.1f, 0.94f, 0.86f, 0.08f)) return Clear;
                // The lock plate comes before the seam and the bands so that it covers both where
                // they cross the middle. The seam, from 0.52 to 0.58, in turn hides the change
                // from lid to body colour at 0.55.
                if (x > 0.42f && x < 0.58f && y > 0.4f && y < 0.6f) return Hex("#FFD54A");
                if (y > 0.52f && y < 0.58f) return Hex("#3E2723");
                if (x < 0.14f || x > 0.86f || (x > 0.46f && x < 0.54f)) return Hex("#F9A825");
                return y > 0.55f ? Hex("#8D5524") : Hex("#6D4C41");
            });
            p.Add("skin", 64, 64, (x, y) =>
            {
                if (Circle(x, y, 0.5f, 0.78f, 0.15f)) return Hex("#FFCC80");
                if (RoundRect(x, y, 0.26f, 0.06f, 0.74f, 0.6f, 0.14f)) return x > 0.47f && x < 0.53f ? Hex("#1565C0") : Hex("#1E88E5");
                return Clear;
            });
            p.Add("pistol", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.08f, 0.56f, 0.92f, 0.76f, 0.04f)) return Hex("#90A4AE");
                // The grip reaches up to 0.6, into the slide that starts at 0.56. The slide is
                // tested first, so the overlap closes the joint without showing.
                if (Polygon(x, y, 0.18f, 0.6f, 0.42f, 0.6f, 0.36f, 0.16f, 0.14f, 0.16f)) return Hex("#5D4037");
                if (Segment(x, y, 0.46f, 0.52f, 0.52f, 0.42f, 0.03f)) return Hex("#607D8B");
                return Clear;
            });
            p.Add("knife", 64, 64, (x, y) =>
            {
                if (Polygon(x, y, 0.4f, 0.42f, 0.92f, 0.84f, 0.52f, 0.34f)) return Hex("#CFD8DC");
                if (Segment(x, y, 0.12f, 0.14f, 0.42f, 0.4f, 0.07f)) return Hex("#4E342E");
                if (Segment(x, y, 0.32f, 0.48f, 0.52f, 0.28f, 0.035f)) return Hex("#FFC107");
                return Clear;
            });
            p.Add("hat", 64, 64, (x, y) =>
            {
                // The brim wins over the crown between 0.3 and 0.34, so the crown appears to sit
                // behind it.
                if (RoundRect(x, y, 0.06f, 0.22f, 0.94f, 0.34f, 0.06f)) return Hex("#3E2723");
                if (RoundRect(x, y, 0.26f, 0.3f, 0.74f, 0.8f, 0.1f)) return y > 0.36f && y < 0.44f ? Hex("#D84315") : Hex("#5D4037");
                return Clear;
            });
            // One row per skin, read by position: face, torso, legs, hair, and the stripe down the
            // torso.
            string[][] skins =
            {
                new[] { "#E0AC85", "#1E88E5", "#3F5F8F", "#4E342E", "#FFFFFF" },
                new[] { "#8D5B3C", "#C62828", "#212121", "#1A120C", "#B71C1C" },
                new[] { "#F1C9A5", "#263238", "#1C2327", "#3B2A1E", "#B71C1C" },
                new[] { "#C68E63", "#556B2F", "#4B5320", "#2B2B2B", "#33401C" },
                new[] { "#E8B98F", "#FFC107", "#FFB300", "#F5DEB3", "#B71C1C" },
                new[] { "#6D4C41", "#151018", "#151018", "#151018", "#00E5FF" },
            };
            for (int i = 0; i < skins.Length; i++)
            {
                var k = skins[i];
                // Rows 4 and 5 are drawn on a gold disc. The figure is cut to the disc first, then
                // the disc fills the points that the figure leaves free: a solid ring beyond
                // radius 0.47 and a see-through gold inside it.
                bool fortune = i >= 4;
                p.Add("skin" + i, 64, 64, (x, y) =>
                {
                    if (fortune && !Circle(x, y, 0.5f, 0.5f, 0.5f)) return Clear;
                    // The head circle reaches from y 0.65 to 0.93, and its part above 0.86 is
                    // coloured as hair.
                    if (Circle(x, y, 0.5f, 0.79f, 0.14f)) return y > 0.86f ? Hex(k[3]) : (Segment(x, y, 0.43f, 0.8f, 0.57f, 0.8f, 0.022f) && i == 5 ? Hex(k[4]) : Hex(k[0]));
                    if (RoundRect(x, y, 0.27f, 0.36f, 0.73f, 0.64f, 0.08f)) return x > 0.46f && x < 0.54f && y > 0.42f ? Hex(k[4]) : Hex(k[1]);
                    if (RoundRect(x, y, 0.3f, 0.06f, 0.48f, 0.38f, 0.04f) || RoundRect(x, y, 0.52f, 0.06f, 0.7f, 0.38f, 0.04f)) return Hex(k[2]);
                    if (fortune) return Circle(x, y, 0.5f, 0.5f, 0.47f) ? new Color(1f, 0.84f, 0.3f, 0.28f) : Hex("#FFD54A");
                    return Clear;
                });
            }
            // The four tables share one index and the loop runs over metal, so a new pistol needs
            // an entry in each; a shorter table would be read past its end. Length is the x of the
            // right edge, not a width: pistol 0 spans 0.1 to 0.62.
            string[] metal = { "#37474F", "#CFD8DC", "#C8B88A", "#FFC107" };
            string[] grip = { "#212121", "#6D4C41", "#4E4A3A", "#FFFFFF" };
            float[] length = { 0.62f, 0.92f, 0.86f, 0.9f };
            float[] depth = { 0.18f, 0.12f, 0.24f, 0.2f };
            for (int i = 0; i < metal.Length; i++)
            {
                // A for loop's variable is shared by all functions created in it, so each one gets
                // its own copy of the index and stays correct whenever it is called.
                int n = i;
                p.Add("pistol" + i, 64, 64, (x, y) =>
                {
                    // Depth hangs down from a fixed top edge, and the grip and trigger follow the
                    // bottom. For pistol 2 the bottom is 0.78 - 0.24 = 0.54, so the grip starts at
                    // 0.56, slightly inside the body, and the trigger runs from 0.52 to 0.42.
                    float top = 0.78f, bottom = top - depth[n];
                    if (n == 1 && Circle(x, y, 0.42f, 0.6f, 0.11f)) return Hex("#90A4AE");
                    if (RoundRect(x, y, 0.1f, bottom, length[n], top, 0.03f)) return Hex(metal[n]);
                    if (Polygon(x, y, 0.16f, bottom + 0.02f, 0.4f, bottom + 0.02f, 0.34f, 0.12f, 0.12f, 0.12f)) return Hex(grip[n]);
                    if (Segment(x, y, 0.44f, bottom - 0.02f, 0.5f, bottom - 0.12f, 0.03f)) return Hex("#546E7A");
                    if (n == 3 && RoundRect(x, y, 0.7f, top, 0.76f, top + 0.06f, 0.01f)) return Hex("#FF1744");
                    return Clear;
                });
            }
            p.Add("hat0", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.5f, 0.3f, 0.94f, 0.4f, 0.05f)) return Hex("#0D47A1");
                // Cutting the circle at the height of its centre leaves a dome, with the peak
                // sticking out to the right below it.
                if (Circle(x, y, 0.45f, 0.34f, 0.36f) && y > 0.34f) return Hex("#1565C0");
                return Clear;
            });
            p.Add("hat1", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.04f, 0.24f, 0.96f, 0.34f, 0.05f)) return Hex("#455A64");
                if (RoundRect(x, y, 0.24f, 0.3f, 0.76f, 0.74f, 0.12f)) return y > 0.34f && y < 0.42f ? Hex("#111111") : Hex("#546E7A");
                return Clear;
            });
            p.Add("hat2", 64, 64, (x, y) =>
            {
                if (Circle(x, y, 0.5f, 0.84f, 0.08f)) return Hex("#FFEB3B");
                if (RoundRect(x, y, 0.16f, 0.18f, 0.84f, 0.34f, 0.05f)) return Hex("#1B5E20");
                // Multiplying x by 12 and dropping the fraction gives twelve upright stripes of
                // alternating colour: x 0.30 gives 3, odd, and x 0.35 gives 4, even.
                if (Circle(x, y, 0.5f, 0.3f, 0.46f) && y > 0.3f) return ((int)(x * 12f)) % 2 == 0 ? Hex("#2E7D32") : Hex("#388E3C");
                return Clear;
            });
            p.Add("hat3", 64, 64, (x, y) =>
            {
                // The brim's centre line is a parabola that curls up at the sides: 0.3 in the
                // middle and about 0.41 at x 0.02 and 0.98. The next line fills from 0.06 below it
                // to 0.04 above it.
                float brim = 0.3f + 0.12f * (x - 0.5f) * (x - 0.5f) * 4f;
                if (x > 0.02f && x < 0.98f && y > brim - 0.06f && y < brim + 0.04f) return Hex("#A1887F");
                // The excluded block above y 0.66 cuts a dent into the top of the crown, where the
                // point falls through to Clear.
                if (RoundRect(x, y, 0.28f, 0.32f, 0.72f, 0.76f, 0.14f) && !(y > 0.66f && x > 0.44f && x < 0.56f)) return y > 0.36f && y < 0.44f ? Hex("#4E342E") : Hex("#8D6E63");
                return Clear;
            });
            string[] blade = { "#B0BEC5", "#ECEFF1", "#CFD8DC" };
            string[] handle = { "#C62828", "#4E342E", "#212121" };
            // Reach places the blade's tip on the diagonal, at (0.7, 0.68) for knife 0 and (0.96,
            // 0.94) for knife 2. The handle and guard stay put, so only the blade grows.
            float[] reach = { 0.7f, 0.86f, 0.96f };
            for (int i = 0; i < blade.Length; i++)
            {
                int n = i;
                p.Add("knife" + i, 64, 64, (x, y) =>
                {
                    float r = reach[n];
                    if (Polygon(x, y, 0.4f, 0.42f, r, r - 0.02f, 0.5f, 0.32f)) return Hex(blade[n]);
                    if (Segment(x, y, 0.12f, 0.14f, 0.42f, 0.38f, 0.07f)) return Hex(handle[n]);
                    if (Segment(x, y, 0.32f, 0.46f, 0.5f, 0.28f, 0.03f)) return Hex("#FFC107");
                    return Clear;
                });
            }
            p.Add("rifle0", 64, 64, (x, y) =>
            {
                // The barrel is tested first, and the stock and magazine end exactly at its lower
                // edge, y 0.5, so moving that edge means moving them too.
                if (RoundRect(x, y, 0.04f, 0.5f, 0.96f, 0.6f, 0.02f)) return Hex("#455A64");
                if (Polygon(x, y, 0.04f, 0.5f, 0.3f, 0.5f, 0.24f, 0.3f, 0.04f, 0.36f)) return Hex("#6D4C41");
                if (RoundRect(x, y, 0.44f, 0.34f, 0.52f, 0.5f, 0.02f)) return Hex("#263238");
                return Clear;
            });
            string[] wood = { "#8D5524", "#90A4AE", "#FFC107" };
            string[] band = { "#F9A825", "#ECEFF1", "#FFF59D" };
            for (int i = 0; i < wood.Length; i++)
            {
                int n = i;
                // The layout repeats the plain "chest" icon, so a change of shape has to be made
                // in both. The body colour is derived from the wood entry through Dim, so one
                // table value sets both lid and body.
                p.Add("chest" + i, 64, 64, (x, y) =>
                {
                    if (!RoundRect(x, y, 0.06f, 0.1f, 0.94f, 0.86f, 0.08f)) return Clear;
                    if (x > 0.42f && x < 0.58f && y > 0.4f && y < 0.6f) return Hex("#FFD54A");
                    if (y > 0.52f && y < 0.58f) return Hex("#3E2723");
                    if (x < 0.14f || x > 0.86f || (x > 0.46f && x < 0.54f)) return Hex(band[n]);
                    return y > 0.55f ? Hex(wood[n]) : Dim(Hex(wood[n]), 0.8f);
                });
            }
        }
    }
}
