using Kavsak.Engine.Maths;

namespace Kavsak.Game.Economy
{
    /// <summary>
    /// The shop's state colours: what is worn reads as done (green), what can be put on as an offer (amber),
    /// what must be bought as a price (blue). Red is kept for refusals, so a worn item never looks like an error.
    /// </summary>
    public static class ShopColors
    {
        public static readonly Color Equipped = new Color(0.18f, 0.62f, 0.32f, 1f);
        public static readonly Color Equip = new Color(0.96f, 0.66f, 0.12f, 1f);
        public static readonly Color Buy = new Color(0.16f, 0.42f, 0.86f, 1f);
    }
}
