using Kavsak.Engine.Core;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Economy
{
    /// <summary>Holds the chest's name and picture for the opening view.</summary>
    public class ChestOpenPanel : MonoBehaviour
    {
        public Text chestName;
        public Image chestIcon;
    }
}
