using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;

namespace Kavsak.Kits.Character
{
    /// <summary>
    /// The kit's calls into a character's Animator (on the character or its figure), in one place.
    /// A character without one is fine; a parameter its controller lacks is ignored.
    /// </summary>
    public sealed class KitAnimation
    {
        private readonly GameObject owner;
        private Animator animator;

        private KitAnimation(GameObject owner) { this.owner = owner; }

        public static KitAnimation For(GameObject owner) => new KitAnimation(owner);

        public Animator Animator
        {
            get
            {
                if (animator == null && owner != null) animator = owner.GetComponentInChildren<Animator>();
                return animator;
            }
        }

        public void Trigger(string name) => Animator?.SetTrigger(name);
        public void Set(string name, float value) => Animator?.SetFloat(name, value);
        public void Set(string name, bool value) => Animator?.SetBool(name, value);

        /// <summary>Ground speed in metres per second: the controller picks idle, walk, run or sprint from it.</summary>
        public static void Speed(KitAnimation a, float speed) => a?.Set("Speed", speed);
    }
}
