using Kavsak.Engine;

namespace Kavsak.Kits.Character
{
    /// <summary>The kit's calls into a character's animator, in one place; a character without one is fine.</summary>
    public sealed class KitAnimation
    {
        private readonly GameObject owner;
        private KitAnimation(GameObject owner) { this.owner = owner; }

        public static KitAnimation For(GameObject owner) => new KitAnimation(owner);

        public void Trigger(string name) { }
        public void Set(string name, float value) { }
        public void Set(string name, bool value) { }

        public static void Speed(KitAnimation a, float speed) => a?.Set("InputMagnitude", speed);
    }
}
