using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.Tweening;

namespace Kavsak.Game.Core
{
    public partial class GameManager
    {
        // the menu's screens, for the screens that open one another
        public GameObject inventoryPanel;
        public GameObject unlockedDisplay;
        public GameObject fortune;
        /// <summary>Where the menu camera goes for the shop: the character fills the left part, beside the lists.</summary>
        public Vector3 shopCameraPosition = new Vector3(-0.35f, 1.1f, -3.2f);

        public void ShopCamera() { var c = Camera.main; if (c != null) Tween.Move(c.transform, shopCameraPosition, 1f); }
    }
}
