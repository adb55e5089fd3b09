using Kavsak.Engine;

namespace Kavsak.Kits.Character
{
    /// <summary>A short code-made sound on an object (shots, punches, hurt cries).</summary>
    public sealed class KitSound
    {
        public readonly string clipName;
        private KitSound(string clip) { clipName = clip; }

        public static KitSound For(GameObject owner, string clip) => new KitSound(clip);

        public void Play() { }
    }
}
