using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Core
{
    /// <summary>The loading screen: a bar, a percentage, a tip in the player's language and a random background.</summary>
    public sealed class LoadingPanel : MonoBehaviour
    {
        public Slider loadingBar;
        public Text progressText;
        public Text tipsAndTrickText;
        public Sprite[] loadingScreenBGs = new Sprite[0];
        public string[] tipsAndTricks = new string[0];
        public string[] tipsAndTricksTR = new string[0];

        protected override void Awake()
        {
            if (loadingBar != null) { loadingBar.maxValue = 1f; loadingBar.value = 0f; }
            var tips = GameLanguage.IsEnglish ? tipsAndTricks : tipsAndTricksTR;
            if (tipsAndTrickText != null && tips.Length > 0) tipsAndTrickText.text = tips[Random.Range(0, tips.Length)];
            var image = GetComponent<Image>();
            if (image != null && loadingScreenBGs.Length > 0) image.sprite = loadingScreenBGs[Random.Range(0, loadingScreenBGs.Length)];
        }

        /// <summary>Shows the progress of a scene load (0 to 0.9 is the whole bar).</summary>
        public void ShowLoadProgress(float progress)
        {
            float v = Mathf.Clamp01(progress / 0.9f);
            if (loadingBar != null) loadingBar.value = v;
            if (progressText != null) progressText.text = ((int)System.Math.Round(v * 100f, System.MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }

        /// <summary>Counts the text to 100 and fills the bar over the time given; the bar's end runs <paramref name="onDone"/>.</summary>
        public void PlayProgress(float seconds, bool grouping, System.Action onDone)
        {
            if (progressText != null) Tween.Count(0, 100, seconds, s => { if (progressText != null) progressText.text = s; }, progressText, grouping).SetEase(Ease.Linear);
            if (loadingBar != null)
                Tween.To(() => loadingBar.value, v => loadingBar.value = v, 1f, seconds, loadingBar).SetEase(Ease.Linear).OnComplete(onDone);
            else Tween.Float(0f, 1f, seconds, _ => { }, this).OnComplete(onDone);
        }
    }
}
