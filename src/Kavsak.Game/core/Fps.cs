/*
 * Writes a frame rate or the word Pause into a text label. Start places the label and launches one
 * endless coroutine that does the measuring; Update only switches the label on and off, so hiding
 * it is separate from the sampling loop.
 */
using System;
using System.Collections;
using System.Globalization;
using Kavsak.Engine;

namespace Kavsak.Game
{
    /// <summary>The frame-rate overlay; F3 shows and hides it.</summary>
    public sealed class Fps : MonoBehaviour
    {
        public Text label;
        public float count;
        public bool visible;

        protected override void Start()
        {
            if (label != null)
            {
                label.fontSize = 32;
                label.text = "";
                var rt = label.rectTransform;
                if (rt != null)
                {
                    // the rectangle at (5, 40) of 200 × 50, measured from the top left
                    rt.anchorMin = new Vector2(0f, 1f); rt.anchorMax = new Vector2(0f, 1f); rt.pivot = new Vector2(0f, 1f);
                    rt.anchoredPosition = new Vector2(5f, -40f); rt.sizeDelta = new Vector2(200f, 50f);
                }
                var canvas = label.GetComponentInParent<Canvas>();
                // Lifts the canvas to sorting order 2 at least; a higher order is kept.
                if (canvas != null && canvas.sortingOrder < 2) canvas.sortingOrder = 2;
                label.gameObject.SetActive(visible);
            }
            StartCoroutine(Measure());
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.F3) && label != null)
            {
                visible = !visible;
                label.gameObject.SetActive(visible);
            }
        }

        private IEnumerator Measure()
        {
            while (true)
            {
                // Any scale other than exactly 1 takes this branch, slow motion included. The wait
                // uses real time because a scaled wait would not finish at scale 0.
                if (Time.timeScale != 1f)
                {
                    Show("Pause");
                    yield return new WaitForSecondsRealtime(0.5f);
                }
                else
                {
                    yield return new WaitForSeconds(0.1f);
                    // A sample of one frame, not an average: 0.02 s gives 50. A zero length gives
                    // 0 instead of a division by zero.
                    float dt = Time.unscaledDeltaTime;
                    count = dt > 0f ? 1f / dt : 0f;
                    Show("FPS :" + Math.Round(count, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture));
                    yield return new WaitForSeconds(0.5f);
                }
            }
        }

        private void Show(string s) { if (label != null) label.text = s; }
    }
}
