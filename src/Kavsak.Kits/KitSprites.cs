/*
 * Draws interface sprites from shape tests: Register adds Paint to the atlas's painters, and Paint
 * gives each sprite a function from a point, in fractions of its size, to a colour.
 */
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using static Kavsak.Engine.UI.SpriteShapes;

namespace Kavsak.Kits
{
    /// <summary>The kits' sprites in the interface atlas: the on-screen joystick's base and knob, the minimap's player arrow.</summary>
    public static class KitSprites
    {
        public static void Register() => UiSprites.AddPainter(Paint);

        private static void Paint(SpritePainter p)
        {
            var white = Color.white;
            p.Add("joystickBase", 128, 128, (x, y) =>
            {
                // Tested from the outside in: beyond 0.5 is empty, 0.46 to 0.5 is the rim, about
                // five pixels of 128, and the rest is the faint disc.
                if (!Circle(x, y, 0.5f, 0.5f, 0.5f)) return Clear;
                if (!Circle(x, y, 0.5f, 0.5f, 0.46f)) return new Color(1f, 1f, 1f, 0.75f);
                return new Color(1f, 1f, 1f, 0.22f);
            });
            p.Add("joystickKnob", 64, 64, (x, y) =>
            {
                if (!Circle(x, y, 0.5f, 0.5f, 0.5f)) return Clear;
                float s = 0.8f + 0.2f * y;
                return new Color(s, s, s, 0.9f);
            });
            p.Add("playerArrow", 64, 64, (x, y) => Polygon(x, y, 0.5f, 0.95f, 0.85f, 0.1f, 0.5f, 0.3f, 0.15f, 0.1f) ? white : Clear);
        }
    }
}
