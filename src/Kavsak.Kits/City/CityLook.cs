using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// The city's few shared materials and its colours. Generated geometry carries its colours per vertex, so
    /// a whole block draws with one lit material and one unlit one (lamps, signs, lit lenses).
    /// </summary>
    public static class CityLook
    {
        /// <summary>Lit, white: the vertex colours show as they are under the sun.</summary>
        public static readonly Material Paint = new Material(Color.white, "City Paint");
        /// <summary>Unlit, white: lamp globes, shop signs and signal lenses glow in their vertex colours.</summary>
        public static readonly Material Glow = new Material(Color.white, "City Glow") { unlit = true };
        public static readonly Material Water = new Material(new Color(0.17f, 0.43f, 0.58f, 0.82f), "City Water") { emission = new Color(0.02f, 0.05f, 0.08f) };

        public static Color Hex(string hex)
        {
            int v = Convert.ToInt32(hex.TrimStart('#'), 16);
            return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
        }

        /// <summary>The colour a little lighter (f above 1) or darker (below 1), alpha kept.</summary>
        public static Color Shade(Color c, float f) => new Color(Math.Clamp(c.r * f, 0f, 1f), Math.Clamp(c.g * f, 0f, 1f), Math.Clamp(c.b * f, 0f, 1f), c.a);

        public static Color Pick(GameRandom rng, Color[] set) => set[rng.Range(0, set.Length)];

        private static Color[] Set(params string[] hex) => Array.ConvertAll(hex, Hex);

        // ground and streets
        public static readonly Color Grass = Hex("#5E8F47"), Lawn = Hex("#67A24E"), Field = Hex("#7C9A4F"), Soil = Hex("#6B5238");
        public static readonly Color Asphalt = Hex("#303236"), AvenueAsphalt = Hex("#37393D"), Line = Hex("#E6E6DF"), Yellow = Hex("#E2B437");
        public static readonly Color Sidewalk = Hex("#A8A49C"), SidewalkJoint = Hex("#98948C"), Kerb = Hex("#C6C2BA"), Paving = Hex("#B9AE9C"), PavingDark = Hex("#9C8F7C");
        public static readonly Color Gravel = Hex("#C4B58F"), Concrete = Hex("#A3A3A0"), ConcreteDark = Hex("#8A8A87"), Wood = Hex("#8A6443"), WoodDark = Hex("#6A4A30");
        public static readonly Color Metal = Hex("#7C8288"), DarkMetal = Hex("#3A3E43"), Black = Hex("#1C1D20"), White = Hex("#EDEDE8");
        public static readonly Color Trunk = Hex("#5A4030"), Rock = Hex("#8C857A"), RockDark = Hex("#6E685F");
        public static readonly Color[] Leaves = Set("#3F7F3A", "#4C8C3E", "#356B34", "#5E9A45", "#4F7F2F");

        // the big city: glass, stone and steel
        public static readonly Color[] TowerGlass = Set("#5A7F9A", "#3F6178", "#6C8FA6", "#4A6A6F", "#53708A", "#7396A8");
        public static readonly Color[] TowerStone = Set("#B8B4AC", "#9EA3A8", "#C9BFAF", "#8C8F94", "#A89A88", "#8E4B3A", "#C4B49A");
        public static readonly Color[] TowerFrame = Set("#2E3338", "#D8D8D4", "#4A4F55", "#B0B4B8");

        // the small city: plaster, tiles, shutters and awnings
        public static readonly Color[] Plaster = Set("#E8D3A9", "#D9A66B", "#E4B5A2", "#B8CBB3", "#A9C2D6", "#F0E6D8", "#C77D5B", "#E9C98B", "#D4B7C9");
        public static readonly Color[] RoofTile = Set("#A4482F", "#8C3F2B", "#5E646B", "#8A5A3C", "#B25A36");
        public static readonly Color[] Shutter = Set("#3E6E5A", "#2F4F7A", "#7A3B2E", "#5B5F63", "#8A6A2E");
        public static readonly Color[] Awning = Set("#C0392B", "#2E7D4F", "#2C5F9E", "#D49A1A", "#7B3F8C");
        public static readonly Color[] Sign = Set("#FF5A4E", "#FFD04A", "#5AD1FF", "#9BFF6A", "#FF7ADF", "#FFFFFF");

        public static readonly Color Glass = Hex("#33475A"), ShopGlass = Hex("#4E6B7E"), Frame = Hex("#E8E4DA"), Door = Hex("#5B3A28");
        public static readonly Color LampLight = Hex("#FFF1C4"), ContainerRust = Hex("#9A4B2C");
        public static readonly Color[] Containers = Set("#B23A2E", "#2E5E9E", "#D39A1E", "#3E8A4F", "#8C3F8C", "#C8C8C2", "#2E8A8A");
    }
}
