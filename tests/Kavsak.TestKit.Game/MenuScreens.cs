using Kavsak.Game.Core;
using Kavsak.Game.Economy;
using Kavsak.Game.Player;

namespace Kavsak.TestKit.Game
{
    /// <summary>The menu's screens by their kinds, from the places the game manager keeps.</summary>
    public static class MenuScreens
    {
        extension(GameManager gm)
        {
            public PlayerManager Character => gm.player != null ? gm.player.GetComponent<PlayerManager>() : null;
            public InventoryPanel Shop => gm.inventoryPanel != null ? gm.inventoryPanel.GetComponent<InventoryPanel>() : null;
            public Fortune Wheel => gm.fortune != null ? gm.fortune.GetComponent<Fortune>() : null;
        }
    }
}
