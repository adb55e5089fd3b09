/*
 * Holds one ready-made material per name and offers them to the asset library, through which
 * scenes can ask for them by name. The table is filled before its first use and the code here adds
 * nothing to it later. Register passes on the lookup and the list of names, and Get answers from
 * the table, giving null for a name it does not hold. Everyone who asks for a name receives the
 * same object, so changing a material in place changes it for all its users.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Game.Core
{
    /// <summary>The city's materials by name, so scenes write {"asset": "Asphalt"} instead of colours everywhere.</summary>
    public static class Palette
    {
        /// <summary>
        /// The key is what the lookup matches, case included, so renaming one makes Get return null
        /// for scenes that still use the old name. The name inside the material repeats the key and
        /// plays no part in the lookup, so keep the two alike. Writing a key twice raises no error
        /// here: the later entry silently replaces the earlier. A fourth colour number is the
        /// alpha, as in Water (0.85) and CarGlass (0.62). Lamps come in Off and On pairs, and only
        /// the On one has emission, so a lamp is lit by swapping materials rather than by editing a
        /// shared one.
        /// </summary>
        private static readonly Dictionary<string, Material> materials = new Dictionary<string, Material>
        {
            ["Asphalt"] = new Material(new Color(0.18f, 0.19f, 0.21f), "Asphalt"),
            ["RoadLine"] = new Material(new Color(0.95f, 0.9f, 0.6f), "RoadLine"),
            ["Sidewalk"] = new Material(new Color(0.62f, 0.6f, 0.57f), "Sidewalk"),
            ["Concrete"] = new Material(new Color(0.72f, 0.7f, 0.66f), "Concrete"),
            ["Brick"] = new Material(new Color(0.66f, 0.36f, 0.27f), "Brick"),
            ["Plaster"] = new Material(new Color(0.9f, 0.84f, 0.72f), "Plaster"),
            ["Glass"] = new Material(new Color(0.45f, 0.62f, 0.75f), "Glass"),
            ["Grass"] = new Material(new Color(0.33f, 0.55f, 0.27f), "Grass"),
            ["Water"] = new Material(new Color(0.16f, 0.42f, 0.62f, 0.85f), "Water"),
            ["Sand"] = new Material(new Color(0.86f, 0.78f, 0.58f), "Sand"),
            ["Wood"] = new Material(new Color(0.5f, 0.34f, 0.2f), "Wood"),
            ["Metal"] = new Material(new Color(0.55f, 0.57f, 0.6f), "Metal"),
            ["Red"] = new Material(new Color(0.8f, 0.15f, 0.12f), "Red"),
            ["Yellow"] = new Material(new Color(0.95f, 0.8f, 0.15f), "Yellow"),
            ["Blue"] = new Material(new Color(0.15f, 0.35f, 0.8f), "Blue"),
            ["White"] = new Material(Color.white, "White"),
            ["Black"] = new Material(new Color(0.06f, 0.06f, 0.07f), "Black"),
            ["Skin"] = new Material(new Color(0.87f, 0.68f, 0.55f), "Skin"),
            ["Sandstone"] = new Material(new Color(0.8f, 0.7f, 0.52f), "Sandstone"),
            ["Teal"] = new Material(new Color(0.2f, 0.5f, 0.52f), "Teal"),
            ["Ochre"] = new Material(new Color(0.78f, 0.56f, 0.24f), "Ochre"),
            ["DarkGlass"] = new Material(new Color(0.16f, 0.22f, 0.3f), "DarkGlass"),
            ["WindowFrame"] = new Material(new Color(0.3f, 0.32f, 0.35f), "WindowFrame"),
            ["Leaves"] = new Material(new Color(0.22f, 0.45f, 0.2f), "Leaves"),
            ["Blood"] = new Material(new Color(0.42f, 0.02f, 0.03f), "Blood"),
            ["HiVis"] = new Material(new Color(1f, 0.45f, 0.05f), "HiVis"),
            ["Leather"] = new Material(new Color(0.24f, 0.14f, 0.08f), "Leather"),
            ["PoliceBlue"] = new Material(new Color(0.08f, 0.14f, 0.32f), "PoliceBlue"),
            ["LampLight"] = new Material(new Color(1f, 0.95f, 0.75f), "LampLight") { emission = new Color(0.9f, 0.85f, 0.6f) },
            // cars: paints, lamp glass lit and dark, the burnt wreck
            ["CarRed"] = new Material(new Color(0.78f, 0.1f, 0.1f), "CarRed"),
            ["CarBlue"] = new Material(new Color(0.12f, 0.3f, 0.75f), "CarBlue"),
            ["CarYellow"] = new Material(new Color(0.96f, 0.76f, 0.1f), "CarYellow"),
            ["CarWhite"] = new Material(new Color(0.92f, 0.92f, 0.9f), "CarWhite"),
            ["CarGreen"] = new Material(new Color(0.16f, 0.5f, 0.28f), "CarGreen"),
            ["CarOrange"] = new Material(new Color(0.93f, 0.45f, 0.1f), "CarOrange"),
            ["CarGlass"] = new Material(new Color(0.14f, 0.2f, 0.27f, 0.62f), "CarGlass"),
            ["Tyre"] = new Material(new Color(0.08f, 0.08f, 0.09f), "Tyre"),
            ["Chrome"] = new Material(new Color(0.78f, 0.8f, 0.84f), "Chrome"),
            ["Interior"] = new Material(new Color(0.15f, 0.14f, 0.14f), "Interior"),
            ["HeadlampOff"] = new Material(new Color(0.82f, 0.84f, 0.8f), "HeadlampOff"),
            ["HeadlampOn"] = new Material(new Color(1f, 0.98f, 0.85f), "HeadlampOn") { emission = new Color(1f, 0.95f, 0.75f) },
            ["BrakeLampOff"] = new Material(new Color(0.42f, 0.06f, 0.06f), "BrakeLampOff"),
            ["BrakeLampOn"] = new Material(new Color(1f, 0.12f, 0.1f), "BrakeLampOn") { emission = new Color(0.9f, 0.05f, 0.05f) },
            ["ReverseLampOff"] = new Material(new Color(0.7f, 0.7f, 0.72f), "ReverseLampOff"),
            ["ReverseLampOn"] = new Material(new Color(1f, 1f, 1f), "ReverseLampOn") { emission = new Color(0.9f, 0.9f, 0.9f) },
            ["Soot"] = new Material(new Color(0.09f, 0.08f, 0.08f), "Soot"),
            ["Fire"] = new Material(new Color(1f, 0.55f, 0.1f, 0.9f), "Fire") { unlit = true },
            ["NitroFlame"] = new Material(new Color(0.3f, 0.75f, 1f, 0.85f), "NitroFlame") { unlit = true, emission = new Color(0.2f, 0.5f, 0.9f) },
            ["FuelCan"] = new Material(new Color(0.85f, 0.12f, 0.1f), "FuelCan") { emission = new Color(0.25f, 0.02f, 0.02f) },
        };

        /// <summary>
        /// Call this before anything asks the asset library for a palette material by name; Get
        /// itself works without it. The names go over as a function that reads the table's keys
        /// when it is called, so the list cannot drift from the entries and a new material needs
        /// only its line in the table.
        /// </summary>
        public static void Register() => AssetLibrary.Register<Material>(Get, () => materials.Keys);

        /// <summary>A shared palette material; renderers that tint copy it first.</summary>
        public static Material Get(string name) => materials.TryGetValue(name, out var m) ? m : null;
    }
}
