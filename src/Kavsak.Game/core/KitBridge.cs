using Kavsak.Engine;

namespace Kavsak.Game
{
    /// <summary>
    /// The few character-kit facts the game flow needs (is this the player, lock its input, is it dead,
    /// its camera and item manager), kept in one place so missions and the game manager agree.
    /// </summary>
    public static class KitBridge
    {
        /// <summary>The player character carries the kit's input; without the kit, the "Player" tag tells.</summary>
        public static bool IsPlayer(GameObject go) => go != null && go.CompareTag("Player");

        public static void LockInput(GameObject player, bool locked) { }

        public static bool IsDead(GameObject player) => false;

        public static void ResetCamera(GameObject player) { }

        public static void SetItemManager(GameObject player, bool on) { }

        public static void Weaponless(GameObject player) { }

        public static void ShowChangeWeaponButton(GameObject player) { }

        /// <summary>The player character of the loaded scene, if any.</summary>
        public static GameObject FindPlayer() => GameObject.FindWithTag("Player");
    }
}
