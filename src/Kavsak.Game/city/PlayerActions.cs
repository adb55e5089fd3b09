using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Game.Player;
using Kavsak.Game.Vehicles;

namespace Kavsak.Game.City
{
    /// <summary>
    /// The player's standing with the law in the city: the wanted flag, the attention detector that alarms the
    /// characters around the player, the city zone the player entered last, and the templates a citizen copies
    /// when it turns on the player.
    /// </summary>
    public sealed class PlayerActions : MonoBehaviour, IAttentionDetectorOwner, ILawState, ITriggerEnterHandler
    {
        public CitizenSystem citizenSystem;
        /// <summary>Characters whose fighting parts a citizen takes on when it turns into a brawler or a gunman.</summary>
        public GameObject enemyMeleeTemplate, enemyShooterTemplate;
        /// <summary>Whose animation controllers hostile citizens take over; the gunman's also carries its fighting behaviour.</summary>
        public Animator animationMeleeController, animationShooterController;
        public bool playerIsWanted;
        bool ILawState.playerIsWanted => playerIsWanted;
        public AttentDetector detector;
        public bool playerInBigCity, playerInSmallCity;
        /// <summary>Raised when the player becomes wanted (the HUD lights its stars).</summary>
        public SceneEvent onWanted = new SceneEvent();

        /// <summary>How long a burst of the attention detector lasts.</summary>
        public const float DetectorBurst = 0.5f;
        /// <summary>The names of the city-zone triggers.</summary>
        public const string BigCityZone = "bigCityCol", SmallCityZone = "smallCityCol";

        protected override void Awake()
        {
            if (citizenSystem == null) citizenSystem = FindObjectOfType<CitizenSystem>();
            if (detector == null) detector = GetComponentInChildren<AttentDetector>(true);
        }

        /// <summary>The detector rides on the car while the player drives.</summary>
        public Transform Detector => detector != null ? detector.transform : null;

        /// <summary>Run over a citizen: the player is wanted and everyone around takes fright.</summary>
        public void SetWanted()
        {
            bool was = playerIsWanted;
            DetectorBurstNow();
            playerIsWanted = true;
            if (!was) onWanted.Invoke();
        }

        /// <summary>Switches the detector on for half a second.</summary>
        public void DetectorBurstNow()
        {
            if (detector == null) { Debug.LogError("PlayerActions on '" + name + "' has no attention detector"); return; }
            detector.gameObject.SetActive(true);
            Invoke(nameof(CloseDetector), DetectorBurst);
        }

        public void CloseDetector()
        {
            if (detector != null) detector.gameObject.SetActive(false);
        }

        public void OnTriggerEnter(Collider other)
        {
            if (other.name == BigCityZone) { playerInBigCity = true; playerInSmallCity = false; }
            else if (other.name == SmallCityZone) { playerInSmallCity = true; playerInBigCity = false; }
        }
    }
}
