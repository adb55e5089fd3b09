using Kavsak.Engine.Core;

namespace Kavsak.Game.Vehicles
{
    /// <summary>A HUD mark shown while the player carries a fuel can.</summary>
    public sealed class FuelCanIndicator : MonoBehaviour
    {
        public GameObject mark;
        private vCarUser user;

        protected override void LateUpdate()
        {
            if (user == null) user = FindObjectOfType<vCarUser>();
            bool on = user != null && user.hasFuelinInventory;
            if (mark != null && mark.activeSelf != on) mark.SetActive(on);
        }
    }
}
