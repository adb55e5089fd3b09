using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Scenes;

namespace Kavsak.Kits.Scenes
{
    /// <summary>Leaves a scene that has no pause panel of its own (the test yards) when a button binding is pressed.</summary>
    public sealed class SceneExit : MonoBehaviour
    {
        public string sceneName = "MainMenu";
        public string button = "Pause";
        private bool leaving;

        protected override void Update()
        {
            if (leaving || string.IsNullOrEmpty(button) || !Input.GetButtonDown(button)) return;
            leaving = true;
            SceneManager.LoadScene(sceneName);
        }
    }
}
