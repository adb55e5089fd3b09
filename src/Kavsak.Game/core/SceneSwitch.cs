using Kavsak.Engine;

namespace Kavsak.Game
{
    /// <summary>Moves on to another scene after a delay or when the player confirms; buttons can call Load.</summary>
    public sealed class SceneSwitch : MonoBehaviour
    {
        public string sceneName = "MainMenu";
        /// <summary>Seconds before switching by itself; negative waits for the player.</summary>
        public float delay = -1f;
        public bool loadOnSubmit;
        private bool switching;

        protected override void Start()
        {
            if (delay >= 0f) Invoke(nameof(Load), delay);
        }

        protected override void Update()
        {
            if (loadOnSubmit && Input.GetButtonDown("Submit")) Load();
        }

        public void Load()
        {
            if (switching) return;
            switching = true;
            SceneManager.LoadScene(sceneName);
        }
    }
}
