using Kavsak.Game.Core;
using Kavsak.Game.Economy;
using Kavsak.Game.Player;

namespace Kavsak.Game
{
    /// <summary>Registers the game's code-made assets once per process, before any scene loads: each part of the game its own.</summary>
    public static class GameBoot
    {
        private static bool installed;
        private static readonly object gate = new object();

        public static void Install()
        {
            lock (gate)
            {
                if (installed) return;
                installed = true;
                Palette.Register();
                Kavsak.Kits.KitAssets.Register();
                ItemIcons.Register();
                GameSprites.Register();
                GameClips.Register();
                GameSounds.Register();
            }
        }
    }
}
