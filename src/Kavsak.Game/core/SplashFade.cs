/*
 * A coroutine started with the component runs the two fades one after the other and then loads the
 * scene.
 */
using System.Collections;
using Kavsak.Engine.Core;
using Kavsak.Engine.Scenes;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Core
{
    /// <summary>Fades the logo in and out, then opens the next scene (5.9 s in all).</summary>
    public sealed class SplashFade : MonoBehaviour
    {
        public Image splashImage;
        public string loadLevel = GameManager.MenuScene;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            splashImage.alpha = 0f;
            Tween.Fade(splashImage, 1f, 1.5f);
            // Covers the 1.5 s fade-in and leaves the logo fully visible for 1 s before the
            // fade-out begins.
            yield return new WaitForSeconds(2.5f);
            Tween.Fade(splashImage, 0f, 3.4f);
            yield return new WaitForSeconds(3.4f);
            SceneManager.LoadScene(loadLevel);
        }
    }
}
