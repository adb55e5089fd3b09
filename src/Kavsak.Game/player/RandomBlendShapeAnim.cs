/*
 * Runs an endless cycle on a mesh's blend shapes: StartStep starts a rise, its completion starts
 * the fall, and the fall's completion counts the cycle and calls StartStep again. With eyeAnim
 * each cycle waits a random time first; with neither flag shape 0 moves without a pause.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.Tweening;

namespace Kavsak.Game.Player
{
    /// <summary>Blinks the eyes or stirs the hair of a character mesh through its blend shapes.</summary>
    public sealed class RandomBlendShapeAnim : MonoBehaviour
    {
        public float speed = 0.2f;
        public bool eyeAnim;
        public bool hairAnim;
        private SkinnedMeshRenderer mesh;

        [DumpRead] public int cycles { get; private set; }

        protected override void Awake() => mesh = GetComponent<SkinnedMeshRenderer>();

        protected override void Start() => StartStep();

        private void StartStep()
        {
            // The wait runs from speed to speed + 5, so 0.2 to 5.2 seconds at the default speed.
            if (eyeAnim) Invoke(nameof(BlendShapeAnim), speed + Random.Range(0f, 5f));
            if (!eyeAnim && !hairAnim) BlendShapeAnim();
            if (hairAnim) HairBlendShapesAnim();
        }

        public void BlendShapeAnim()
        {
            if (mesh == null) { Debug.LogError("RandomBlendShapeAnim on " + name + ": no skinned mesh"); return; }
            var m = mesh;
            // The fall is created inside the rise's completion, so the two do not pull at the
            // weight together.
            Tween.To(() => m.GetBlendShapeWeight(0), w => m.SetBlendShapeWeight(0, w), 100f, speed, this)
                .OnComplete(() => Tween.To(() => m.GetBlendShapeWeight(0), w => m.SetBlendShapeWeight(0, w), 0f, speed, this)
                    .OnComplete(() => { cycles++; StartStep(); }));
        }

        public void HairBlendShapesAnim()
        {
            if (mesh == null) { Debug.LogError("RandomBlendShapeAnim on " + name + ": no skinned mesh"); return; }
            var m = mesh;
            // The mesh needs blend shapes at the indexes drawn here, which start at 0 and stay
            // below 3.
            int shape = Random.Range(0, 3);
            float up = Random.Range(50, 100);
            // The fall ends at a random weight up to 50, not at 0; the getter lets the next cycle
            // on that shape continue from there.
            float down = Random.Range(0, 50);
            Tween.To(() => m.GetBlendShapeWeight(shape), w => m.SetBlendShapeWeight(shape, w), up, speed, this)
                .OnComplete(() => Tween.To(() => m.GetBlendShapeWeight(shape), w => m.SetBlendShapeWeight(shape, w), down, speed, this)
                    .OnComplete(() => { cycles++; StartStep(); }));
        }
    }
}
