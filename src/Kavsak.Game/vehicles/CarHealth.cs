using Kavsak.Engine.Core;
using Kavsak.Game.Core;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// A car's damage stages: below half health it smokes, at none it explodes, and if the player is in it
    /// the game is over. Hooked onto the car's kit health when the player first gets in.
    /// </summary>
    public sealed class CarHealth : MonoBehaviour
    {
        public vCarUser player;
        public GameObject explosionPrefab;
        public GameObject smokePrefab;
        /// <summary>The health the handlers are on; each health hears them once, however often the car is boarded.</summary>
        private Health registeredOn;
        private bool exploded;

        [DumpRead] public bool hasExploded => exploded;
        [DumpRead] public bool eventsAdded => registeredOn != null;

        protected override void Start()
        {
            if (player == null) player = FindObjectOfType<vCarUser>();
        }

        public void AddEvents()
        {
            var health = GetComponent<Health>();
            if (health == null || health == registeredOn) return;
            registeredOn = health;
            health.AddHealthCheck(50f, true, DamageStage1);
            health.onDead.AddListener(_ => Explosion());
        }

        public void DamageStage1()
        {
            // a car smoking already (hit again after a repair) does not get a second column
            if (smokePrefab != null && GetComponentInChildren<SmokePlume>() == null) Instantiate(smokePrefab, transform);
        }

        public void Explosion()
        {
            exploded = true;
            if (explosionPrefab != null) Instantiate(explosionPrefab, transform);
            if (player == null) player = FindObjectOfType<vCarUser>();
            // the game ends only for a player still in this car
            if (player != null && player.isUseCar && player.currentCar == transform)
            {
                var gm = GameManager.Find();
                if (gm != null && gm.deadPanel != null) gm.deadPanel.SetActive(true);
            }
        }
    }
}
