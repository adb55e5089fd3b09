using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Scenes;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// Moves on to another scene after a delay, when the player confirms or presses a named button;
    /// buttons can call Load. With <see cref="onlyWithoutGameManager"/> it stands in for the menu's pause
    /// panel in a scene opened on its own (no game manager to pause it).
    /// </summary>
    public sealed class SceneSwitch : MonoBehaviour
    {
        public string sceneName = "MainMenu";
        /// <summary>Seconds before switching by itself; negative waits for the player.</summary>
        public float delay = -1f;
        public bool loadOnSubmit;
        /// <summary>A button binding that switches (for example "Pause"); empty for none.</summary>
        public string loadOnButton = "";
        public bool onlyWithoutGameManager;
        private bool switching;

        protected override void Start()
        {
            if (delay >= 0f) Invoke(nameof(Load), delay);
        }

        protected override void Update()
        {
            bool asked = (loadOnSubmit && Input.GetButtonDown("Submit"))
                || (!string.IsNullOrEmpty(loadOnButton) && Input.GetButtonDown(loadOnButton));
            if (asked && !(onlyWithoutGameManager && GameManager.Find() != null)) Load();
        }

        public void Load()
        {
            if (switching) return;
            switching = true;
            SceneManager.LoadScene(sceneName);
        }
    }
}
