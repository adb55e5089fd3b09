using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;

namespace Kavsak.Kits.Character
{
    /// <summary>A short code-made sound on an object (shots, punches, hurt cries), played through its own AudioSource.</summary>
    public sealed class KitSound
    {
        public readonly string clipName;
        private readonly GameObject owner;
        private readonly AudioClip clip;
        private AudioSource source;

        private KitSound(GameObject owner, string clipName)
        {
            this.owner = owner;
            this.clipName = clipName;
            clip = KitSounds.Get(clipName);
        }

        public static KitSound For(GameObject owner, string clip) => new KitSound(owner, clip);

        /// <summary>The source the sound plays from; made on first use so silent characters carry none.</summary>
        public AudioSource Source
        {
            get
            {
                if (source == null && owner != null)
                {
                    source = owner.GetComponent<AudioSource>();
                    if (source == null)
                    {
                        source = owner.AddComponent<AudioSource>();
                        source.playOnAwake = false;
                        source.spatialBlend = 1f;
                        source.minDistance = 2f;
                        source.maxDistance = 60f;
                    }
                }
                return source;
            }
        }

        public void Play(float volume = 1f)
        {
            if (clip == null || owner == null || !owner.activeInHierarchy) return;
            Source?.PlayOneShot(clip, volume);
        }
    }
}
