using Kavsak.Engine.Core;
using Kavsak.Engine.Rendering;
using Kavsak.Game.Core;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Player
{
    /// <summary>
    /// Makes the kit's walking character the city's player: it wears the profile's skin, pistol and hat
    /// (a <see cref="PlayerManager"/> over a dressed figure) and its death opens the game manager's dead panel.
    /// The character prefab belongs to the kit, so the game's parts are added here rather than in the prefab.
    /// </summary>
    public sealed class CityPlayer : MonoBehaviour
    {
        /// <summary>The kit character; the scene's player when empty.</summary>
        public GameObject player;
        /// <summary>Put the outfit's figure on the character (off for a character that brings its own look).</summary>
        public bool dress = true;
        /// <summary>Stand-in parts of the character hidden once it is dressed.</summary>
        public string[] hideParts = new string[0];

        [DumpRead] public bool ready { get; private set; }

        protected override void Awake()
        {
            if (player == null) player = KitBridge.FindPlayer();
            if (player == null) { Debug.LogError("CityPlayer: the scene has no kit character to play"); return; }
            var manager = player.GetComponent<PlayerManager>() ?? player.AddComponent<PlayerManager>();
            if (dress && player.GetComponent<CharacterOutfit>() == null)
            {
                player.AddComponent<CharacterOutfit>();
                foreach (var n in hideParts)
                {
                    var part = player.transform.Find(n);
                    if (part != null) part.gameObject.SetActive(false);
                }
            }
            KitBridge.OnDeath(player, () =>
            {
                // without the menu's game manager (a scene opened on its own) there is no panel to show
                if (GameManager.Find() != null) manager.Dead();
            });
            items = player.GetComponent<ItemManager>();
            outfitPistol = manager.getWeapon;
            if (items != null && outfitPistol != null)
            {
                items.onEquipItem.AddListener(_ => ShowHeldPistol());
                ShowHeldPistol();
            }
            ready = true;
        }

        private ItemManager items;
        private GetWeapon outfitPistol;

        [DumpRead] public bool pistolShown => outfitPistol != null && outfitPistol.gameObject.activeSelf;

        // the profile's pistol model is what the player sees in the hand while the kit's gun does the shooting
        private void ShowHeldPistol()
        {
            bool armed = items.ItemIdAt(0) == ItemManager.PistolId && items.enabled;
            outfitPistol.gameObject.SetActive(armed);
            var held = items.EquippedAt(0);
            if (held == null) return;
            foreach (var r in held.GetComponentsInChildren<MeshRenderer>(true))
                if (!r.name.Contains("Flash") && !r.name.Contains("Muzzle")) r.enabled = false;
        }
    }
}
