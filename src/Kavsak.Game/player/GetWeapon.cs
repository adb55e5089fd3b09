using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Game.Core;

namespace Kavsak.Game.Player
{
    /// <summary>The pistol holder of the model; shows the equipped pistol.</summary>
    public sealed class GetWeapon : MonoBehaviour
    {
        [System.NonSerialized] public GameManager gameManager;
        public List<GameObject> pistols = new List<GameObject>();

        protected override void Awake() => gameManager = GameManager.Find();

        protected override void Start() => SetCurrentPistol();

        public void SetCurrentPistol()
        {
            if (gameManager == null) gameManager = GameManager.Find();
            // no profile without the menu's game manager: the authored pistol stays
            if (gameManager == null) return;
            foreach (var p in pistols) if (p != null) p.SetActive(false);
            pistols[gameManager.playerAttributes.currentPistolID].SetActive(true);
        }
    }
}
