/*
 * Runs the asset registrations under a lock, so repeated or concurrent calls to Install do not
 * register twice.
 */
using Kavsak.Game.Player;

namespace Kavsak.Game.Core
{
    /// <summary>Registers the game's code-made assets once per process, before any scene loads.</summary>
    public static class GameBoot
    {
        private static bool installed;
        private static readonly object gate = new object();

        public static void Install()
        {
            lock (gate)
            {
                if (installed) return;
                // Set before registering, so a nested call on this thread, which the lock admits,
                // returns at once.
                installed = true;
                Palette.Register();
                Kavsak.Kits.KitAssets.Register();
                GameSprites.Register();
                GameClips.Register();
                GameSounds.Register();
            }
        }
    }
}
