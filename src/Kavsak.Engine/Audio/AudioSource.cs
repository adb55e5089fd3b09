using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.Audio
{
    public enum AudioRolloffMode { Logarithmic, Linear }

    /// <summary>
    /// Plays a clip. Its time is its own: it moves on with the frames, whether or not a sound device exists,
    /// so isPlaying turns false once length / pitch has played. Audio follows real time, not the time scale
    /// (music goes on under the pause menu); AudioListener.pause holds every source.
    /// </summary>
    public sealed class AudioSource : Behaviour
    {
        public AudioClip clip;
        public bool playOnAwake = true;
        public bool loop;
        public bool mute;
        [ContentProperty] public float volume { get => vol; set => vol = Mathf.Clamp01(value); }
        [ContentProperty] public float pitch { get => pit; set => pit = Mathf.Clamp(value, -3f, 3f); }
        /// <summary>0 plays flat (2D), 1 fully placed in the world (3D).</summary>
        [ContentProperty] public float spatialBlend { get => blend; set => blend = Mathf.Clamp01(value); }
        public float minDistance = 1f;
        public float maxDistance = 500f;
        public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
        public float dopplerLevel = 1f;
        public float panStereo;
        public int priority = 128;
        public bool ignoreListenerPause;
        public bool ignoreListenerVolume;

        private float vol = 1f, pit = 1f, blend;
        private double playhead; // seconds into the clip
        private bool playing, paused;
        private float delay;
        /// <summary>Bumped on every Play so a mixer knows a fresh start from a running voice.</summary>
        internal int playId;
        internal readonly List<OneShot> oneShots = new List<OneShot>();

        internal sealed class OneShot
        {
            public AudioClip clip;
            public float volumeScale;
            public double time;
            public int id;
        }

        [DumpRead] public bool isPlaying => (playing && !paused && delay <= 0f) || oneShots.Count > 0;
        [DumpRead] public float clipLength => clip != null ? clip.length : 0f;

        /// <summary>Playback position in seconds; setting it seeks (clamped to the clip).</summary>
        public float time
        {
            get => (float)playhead;
            set
            {
                playhead = clip == null ? 0.0 : Math.Clamp(value, 0.0, clip.length);
                playId++;
            }
        }

        public int timeSamples
        {
            get => clip == null ? 0 : (int)(playhead * clip.frequency);
            set => time = clip == null ? 0f : value / (float)clip.frequency;
        }

        public void Play()
        {
            if (clip == null) return;
            playing = true;
            paused = false;
            delay = 0f;
            // a reversed pitch plays from the end
            playhead = pit < 0f ? clip.length : 0.0;
            playId++;
            Track();
        }

        public void PlayDelayed(float seconds)
        {
            Play();
            delay = Math.Max(0f, seconds);
        }

        /// <summary>Plays a clip over whatever this source plays, without touching its clip or time.</summary>
        public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
        {
            if (oneShot == null) { Debug.LogWarning("PlayOneShot was called with a null clip"); return; }
            oneShots.Add(new OneShot { clip = oneShot, volumeScale = volumeScale, time = 0.0, id = ++playId });
            Track();
        }

        public void Stop()
        {
            playing = false;
            paused = false;
            delay = 0f;
            playhead = 0.0;
            oneShots.Clear();
        }

        public void Pause() { if (playing) paused = true; }
        public void UnPause() { paused = false; }

        /// <summary>Plays a clip at a point with a temporary source that removes itself.</summary>
        public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
        {
            if (clip == null) return;
            var go = new GameObject("One shot audio");
            go.transform.position = position;
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.spatialBlend = 1f;
            s.volume = volume;
            s.Play();
            EngineObject.Destroy(go, clip.length * 1.01f + 0.05f);
        }

        internal bool IsMainVoiceSounding => playing && !paused && delay <= 0f && clip != null;

        internal override void EngineOnEnable()
        {
            if (playOnAwake && clip != null) Play();
        }

        internal override void EngineOnDisable()
        {
            Stop();
            World.Current.Service<AudioSystem>().Forget(this);
        }

        private void Track() => World.Current.Service<AudioSystem>().Track(this);

        /// <summary>Moves the logical time on; false when nothing plays any more.</summary>
        internal bool Advance(float dt)
        {
            if (dt <= 0f) return playing || oneShots.Count > 0;
            if (playing && !paused)
            {
                if (delay > 0f)
                {
                    delay -= dt;
                    if (delay < 0f) { AdvanceMain(-delay); delay = 0f; }
                }
                else AdvanceMain(dt);
            }
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                var o = oneShots[i];
                o.time += dt * Math.Abs(pit);
                if (o.time >= o.clip.length) oneShots.RemoveAt(i);
            }
            return playing || oneShots.Count > 0;
        }

        private void AdvanceMain(float dt)
        {
            if (clip == null || clip.length <= 0f) { playing = false; playhead = 0.0; return; }
            double len = clip.length;
            playhead += dt * pit;
            if (playhead >= len || playhead < 0.0)
            {
                if (loop)
                {
                    playhead %= len;
                    if (playhead < 0.0) playhead += len;
                }
                else
                {
                    playing = false;
                    playhead = 0.0;
                }
            }
        }
    }

    /// <summary>The ears of the scene. Volume and pause are global for the running game.</summary>
    public sealed class AudioListener : Behaviour
    {
        public static float volume
        {
            get => World.Current.Service<AudioSystem>().masterVolume;
            set => World.Current.Service<AudioSystem>().masterVolume = Mathf.Clamp01(value);
        }

        public static bool pause
        {
            get => World.Current.Service<AudioSystem>().paused;
            set => World.Current.Service<AudioSystem>().paused = value;
        }
    }

    /// <summary>Per-world registry of sounding sources; moves their time on once a frame.</summary>
    public sealed class AudioSystem : IFrameSystem
    {
        public int Order => 50;
        internal float masterVolume = 1f;
        internal bool paused;
        private readonly List<AudioSource> sounding = new List<AudioSource>();
        private readonly HashSet<AudioSource> set = new HashSet<AudioSource>();

        public IReadOnlyList<AudioSource> Sounding => sounding;

        internal void Track(AudioSource s)
        {
            if (set.Add(s)) sounding.Add(s);
        }

        internal void Forget(AudioSource s)
        {
            if (set.Remove(s)) sounding.Remove(s);
        }

        public void AfterUpdate()
        {
            float dt = World.Current.Clock.unscaledDeltaTime;
            for (int i = sounding.Count - 1; i >= 0; i--)
            {
                var s = sounding[i];
                if (s.destroyed || s.gameObject == null) { set.Remove(s); sounding.RemoveAt(i); continue; }
                if (paused && !s.ignoreListenerPause) continue;
                if (!s.Advance(dt)) { set.Remove(s); sounding.RemoveAt(i); }
            }
        }

        /// <summary>Where sound is heard from: an active listener, else the main camera, else the origin.</summary>
        public Transform ListenerTransform()
        {
            var listeners = World.Current.Objects.Enabled<AudioListener>();
            if (listeners.Count > 0) return listeners[0].transform;
            return Camera.main != null ? Camera.main.transform : null;
        }
    }
}
