using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using static Kavsak.Engine.UI.SpriteShapes;

namespace Kavsak.Engine.UI
{
    /// <summary>
    /// The interface's pictures, painted by code into one atlas the first time they are asked for, so nothing
    /// ships as a picture file. The engine paints the plain shapes every interface uses (panels and buttons with
    /// rounded corners, nine-sliced; circles, rings, stars, a lock, arrows, check and cross); the kits and the game
    /// add their own painters before the first scene loads. Content names a sprite with {"asset": "panel"}.
    /// </summary>
    public static class UiSprites
    {
        private static Dictionary<string, Sprite> sprites;
        private static Texture2D atlas;
        private static readonly List<Action<SpritePainter>> painters = new List<Action<SpritePainter>>();
        private static readonly object gate = new object();
        private const int AtlasSize = 1024;

        public static void Register() => AssetLibrary.Register<Sprite>(Get, () => Names);

        /// <summary>
        /// Adds sprites to the atlas, painted after the engine's and the earlier painters' ones. Adding the same
        /// painter again changes nothing; one added after the atlas was painted is in it from its next use.
        /// </summary>
        public static void AddPainter(Action<SpritePainter> paint)
        {
            lock (gate)
            {
                if (painters.Contains(paint)) return;
                painters.Add(paint);
                sprites = null;
                atlas = null;
            }
        }

        public static Texture2D Atlas { get { lock (gate) { Build(); return atlas; } } }

        public static IEnumerable<string> Names { get { lock (gate) { Build(); return new List<string>(sprites.Keys); } } }

        public static Sprite Get(string name)
        {
            lock (gate)
            {
                Build();
                return name != null && sprites.TryGetValue(name, out var s) ? s : null;
            }
        }

        /// <summary>
        /// Where the painted atlas is kept between runs (the desktop program sets its data folder); null paints it
        /// every time. A kept atlas is used only when it was painted by the very same painting code.
        /// </summary>
        public static string CacheFolder;

        private static void Build()
        {
            if (sprites != null) return;
            atlas = PaintAtlas(quick: true, CacheFolder, out sprites);
        }

        /// <summary>
        /// A fresh atlas, read from <paramref name="cacheFolder"/> when it holds this one and painted (and kept
        /// there) otherwise; <paramref name="quick"/> false samples every pixel fully (for checking the quick way).
        /// </summary>
        internal static Texture2D PaintAtlas(bool quick, string cacheFolder, out Dictionary<string, Sprite> map)
        {
            lock (gate)
            {
                var tex = new Texture2D(AtlasSize, AtlasSize) { name = "ui-atlas" };
                var p = new SpritePainter(tex) { quick = quick };
                Paint(p);
                foreach (var paint in painters) paint(p);
                var key = p.Key();
                if (!quick || cacheFolder == null || !AtlasCache.TryLoad(cacheFolder, key, tex))
                {
                    p.PaintAll();
                    if (quick && cacheFolder != null) AtlasCache.Save(cacheFolder, key, tex);
                }
                tex.Apply();
                map = p.map;
                return tex;
            }
        }

        private static void Paint(SpritePainter p)
        {
            var white = Color.white;
            p.Add("white", 8, 8, (x, y) => white, 2);
            p.Add("panel", 64, 64, (x, y) => RoundRect(x, y, 0, 0, 1, 1, 0.25f) ? white : Clear, 16);
            p.Add("panelSmall", 32, 32, (x, y) => RoundRect(x, y, 0, 0, 1, 1, 0.25f) ? white : Clear, 8);
            p.Add("panelFrame", 64, 64, (x, y) => RoundRect(x, y, 0, 0, 1, 1, 0.25f) && !RoundRect(x, y, 0.06f, 0.06f, 0.94f, 0.94f, 0.19f) ? white : Clear, 16);
            p.Add("button", 64, 64, (x, y) =>
            {
                if (!RoundRect(x, y, 0, 0, 1, 1, 0.3f)) return Clear;
                float shade = 0.82f + 0.18f * y; // lighter at the top
                if (y < 0.1f) shade = 0.7f;
                return new Color(shade, shade, shade, 1f);
            }, 20);
            p.Add("circle", 64, 64, (x, y) => Circle(x, y, 0.5f, 0.5f, 0.5f) ? white : Clear);
            p.Add("ring", 64, 64, (x, y) => Circle(x, y, 0.5f, 0.5f, 0.5f) && !Circle(x, y, 0.5f, 0.5f, 0.4f) ? white : Clear);
            var starPts = StarPoints(0.5f, 0.47f, 0.5f, 0.21f);
            var starInner = StarPoints(0.5f, 0.47f, 0.38f, 0.15f);
            p.Add("star", 64, 64, (x, y) => Polygon(x, y, starPts) ? (Polygon(x, y, starInner) ? Hex("#FFD54A") : Hex("#F9A825")) : Clear);
            p.Add("starEmpty", 64, 64, (x, y) => Polygon(x, y, starPts) ? (Polygon(x, y, starInner) ? Hex("#555B66") : Hex("#3A3F47")) : Clear);
            p.Add("lock", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.18f, 0.06f, 0.82f, 0.56f, 0.08f))
                    return Circle(x, y, 0.5f, 0.34f, 0.07f) || (x > 0.47f && x < 0.53f && y > 0.16f && y < 0.34f) ? Hex("#37474F") : Hex("#FFC107");
                bool shackle = Circle(x, y, 0.5f, 0.62f, 0.26f) && !Circle(x, y, 0.5f, 0.62f, 0.16f) && y > 0.5f;
                bool legs = (x > 0.24f && x < 0.34f || x > 0.66f && x < 0.76f) && y > 0.5f && y < 0.64f;
                return shackle || legs ? Hex("#B0BEC5") : Clear;
            });
            p.Add("arrowRight", 64, 64, (x, y) => Polygon(x, y, 0.1f, 0.38f, 0.55f, 0.38f, 0.55f, 0.15f, 0.95f, 0.5f, 0.55f, 0.85f, 0.55f, 0.62f, 0.1f, 0.62f) ? white : Clear);
            p.Add("arrowLeft", 64, 64, (x, y) => Polygon(1f - x, y, 0.1f, 0.38f, 0.55f, 0.38f, 0.55f, 0.15f, 0.95f, 0.5f, 0.55f, 0.85f, 0.55f, 0.62f, 0.1f, 0.62f) ? white : Clear);
            p.Add("arrowUp", 64, 64, (x, y) => Polygon(y, x, 0.1f, 0.38f, 0.55f, 0.38f, 0.55f, 0.15f, 0.95f, 0.5f, 0.55f, 0.85f, 0.55f, 0.62f, 0.1f, 0.62f) ? white : Clear);
            p.Add("arrowDown", 64, 64, (x, y) => Polygon(1f - y, x, 0.1f, 0.38f, 0.55f, 0.38f, 0.55f, 0.15f, 0.95f, 0.5f, 0.55f, 0.85f, 0.55f, 0.62f, 0.1f, 0.62f) ? white : Clear);
            p.Add("chevronRight", 64, 64, (x, y) => Segment(x, y, 0.35f, 0.2f, 0.68f, 0.5f, 0.08f) || Segment(x, y, 0.35f, 0.8f, 0.68f, 0.5f, 0.08f) ? white : Clear);
            p.Add("check", 64, 64, (x, y) => Segment(x, y, 0.15f, 0.5f, 0.4f, 0.25f, 0.08f) || Segment(x, y, 0.4f, 0.25f, 0.87f, 0.78f, 0.08f) ? white : Clear);
            p.Add("cross", 64, 64, (x, y) => Segment(x, y, 0.2f, 0.2f, 0.8f, 0.8f, 0.08f) || Segment(x, y, 0.2f, 0.8f, 0.8f, 0.2f, 0.08f) ? white : Clear);
        }
    }
}
