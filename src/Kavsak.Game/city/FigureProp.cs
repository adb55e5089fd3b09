using Kavsak.Engine.Core;
using Kavsak.Engine.Animation;

namespace Kavsak.Game.City
{
    /// <summary>
    /// A piece of a citizen's outfit or gear (a hard hat, an apron, a guitar) laid out in content beside the
    /// figure and moved onto the figure's bone once the figure has built its bones, keeping the pose it was
    /// given in the bone's frame, so it moves with the body.
    /// </summary>
    public sealed class FigureProp : MonoBehaviour
    {
        /// <summary>The bone it rides on ("Head", "Chest", "Hips", "HeadAttach", …).</summary>
        public string bone = "Chest";

        protected override void Start()
        {
            var figure = GetComponentInParent<HumanoidFigure>();
            var target = figure != null ? figure.transform.FindDeep(bone) : null;
            if (target == null) { Debug.LogError("FigureProp '" + name + "': no bone '" + bone + "' on the figure"); return; }
            if (transform.parent == target) return;
            var pos = transform.localPosition;
            var rot = transform.localRotation;
            var scale = transform.localScale;
            transform.SetParent(target, false);
            transform.localPosition = pos;
            transform.localRotation = rot;
            transform.localScale = scale;
        }
    }
}
