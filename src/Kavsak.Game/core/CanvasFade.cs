using Kavsak.Engine.Core;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Core
{
    /// <summary>Shows or hides a canvas group at once (dialogues hide the on-screen controls with it).</summary>
    public sealed class CanvasFade : MonoBehaviour
    {
        public void CanvasFadeOut(CanvasGroup group) => group.alpha = 0f;
        public void CanvasFadeIn(CanvasGroup group) => group.alpha = 1f;
        /// <summary>The canvas group on this object, for scene events without an argument.</summary>
        public void CanvasFadeOut() => CanvasFadeOut(GetComponent<CanvasGroup>());
        public void CanvasFadeIn() => CanvasFadeIn(GetComponent<CanvasGroup>());
    }
}
