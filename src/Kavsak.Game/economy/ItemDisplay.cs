using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;

namespace Kavsak.Game.Economy
{
    /// <summary>A plain tile (the chest list uses it): a name, an amount and an icon.</summary>
    public class ItemDisplay : MonoBehaviour
    {
        public Text itemName;
        public Text amountText;
        public Image itemIcon;
        [System.NonSerialized] public GameManager gameManager;

        protected override void Awake()
        {
            gameManager = GameManager.Find();
        }
    }
}
