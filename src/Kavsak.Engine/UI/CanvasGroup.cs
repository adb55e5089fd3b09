using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Tweening;

namespace Kavsak.Engine.UI
{
    /// <summary>Fades and locks a whole subtree of the interface; nested groups multiply unless one ignores its parents.</summary>
    public sealed class CanvasGroup : Behaviour, IFadeable
    {
        private float alphaValue = 1f;
        public bool interactable = true;
        public bool blocksRaycasts = true;
        public bool ignoreParentGroups;

        [ContentProperty] public float alpha { get => alphaValue; set => alphaValue = Mathf.Clamp01(value); }

        /// <summary>What the groups above an object (itself included) allow: alpha, interaction and raycasts.</summary>
        public static void Effective(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
        {
            alpha = 1f; interactable = true; blocksRaycasts = true;
            for (var p = t; p != null; p = p.parent)
            {
                var g = p.gameObject.GetComponent<CanvasGroup>();
                if (g == null || !g.enabled) continue;
                alpha *= g.alphaValue;
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                if (g.ignoreParentGroups) break;
            }
        }
    }
}
