namespace Kavsak.Engine
{
    /// <summary>Fades and locks a whole subtree of the interface; nested groups multiply.</summary>
    public sealed class CanvasGroup : Behaviour, IFadeable
    {
        private float alphaValue = 1f;
        public bool interactable = true;
        public bool blocksRaycasts = true;
        public bool ignoreParentGroups;

        [ContentProperty] public float alpha { get => alphaValue; set => alphaValue = Mathf.Clamp01(value); }
    }
}
