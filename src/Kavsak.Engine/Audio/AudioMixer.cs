/*
 * Mix clears the buffer, works out a left and right gain for each source the AudioSystem lists,
 * and lets Voice add the main clip and the one-shots on top of each other before the sum is
 * limited. Voice resamples a clip along a cursor that lives on between calls, so consecutive
 * buffers join smoothly. Source times are read here and never written; AudioSystem moves them on.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Audio
{
    /// <summary>
    /// Turns the sounding sources of a world into stereo samples for a device. The sources' own time stays the
    /// truth: each voice keeps a fine cursor for smooth output and snaps back when the two drift apart (a seek).
    /// </summary>
    public sealed class AudioMixer
    {
        public readonly int OutputRate;
        /// <summary>
        /// Position in clip frames for each voice. Main voices use playId and one-shots their
        /// negated id, so the two cannot collide; Play or a seek changes playId and so starts a new
        /// cursor.
        /// </summary>
        private readonly Dictionary<(AudioSource, int), double> cursors = new Dictionary<(AudioSource, int), double>();
        private readonly HashSet<(AudioSource, int)> live = new HashSet<(AudioSource, int)>();
        /// <summary>
        /// Source time moves in frame steps and the cursor in buffer steps, so small gaps are
        /// normal and must not cause a jump.
        /// </summary>
        private const double DriftLimit = 0.15; // seconds

        public AudioMixer(int outputRate = 44100) { OutputRate = outputRate; }

        /// <summary>Distance gain of a source for a listener at that point (1 inside minDistance).</summary>
        public static float DistanceGain(AudioSource s, float distance)
        {
            // Keeps min above zero and max no lower than min, whatever the source holds, for the
            // divisions below.
            float min = Math.Max(0.01f, s.minDistance), max = Math.Max(min, s.maxDistance);
            float g;
            // Linear reaches 0 at max. The other mode halves with each doubling and stops falling
            // at max: with min 1 and max 500, distance 4 gives 0.25 and anything beyond 500 gives
            // 0.002.
            if (s.rolloffMode == AudioRolloffMode.Linear) g = 1f - Mathf.Clamp01((distance - min) / Math.Max(1e-3f, max - min));
            else g = distance <= min ? 1f : min / Math.Min(distance, max);
            return Mathf.Lerp(1f, g, s.spatialBlend);
        }

        /// <summary>Mixes <paramref name="frames"/> stereo frames into <paramref name="output"/> (interleaved L R), replacing what was there.</summary>
        public void Mix(World world, float[] output, int frames)
        {
            // The output needs room for frames * 2 floats, since the loops below index that far.
            Array.Clear(output, 0, Math.Min(output.Length, frames * 2));
            var sys = world.Service<AudioSystem>();
            if (sys.masterVolume <= 0f && sys.Sounding.Count == 0) { cursors.Clear(); return; }
            var listener = sys.ListenerTransform();
            Vector3 lp = listener != null ? listener.position : Vector3.zero;
            Vector3 lr = listener != null ? listener.right : Vector3.right;
            live.Clear();
            foreach (var s in sys.Sounding)
            {
                if (s.destroyed || s.gameObject == null || !s.isActiveAndEnabled) continue;
                // A held source does not enter live, so its cursor is dropped below and playback
                // resumes from the source's own time.
                if (sys.paused && !s.ignoreListenerPause) continue;
                float gain = s.mute ? 0f : s.volume * (s.ignoreListenerVolume ? 1f : sys.masterVolume);
                float pan = s.panStereo;
                if (s.spatialBlend > 0f)
                {
                    var d = s.transform.position - lp;
                    float dist = d.magnitude;
                    gain *= DistanceGain(s, dist);
                    // The dot product is 1 straight to the listener's right, -1 to the left and 0
                    // ahead or behind. Very close sources keep their own pan, as they have no
                    // usable direction.
                    if (dist > 1e-3f) pan = Mathf.Lerp(pan, Vector3.Dot(d / dist, lr), s.spatialBlend);
                }
                // Panning only lowers the far side: 0 leaves both full, 0.5 gives left 0.5 and
                // right 1.
                float left = gain * Math.Min(1f, 1f - pan), right = gain * Math.Min(1f, 1f + pan);
                if (s.IsMainVoiceSounding) Voice(s, s.playId, s.clip, s.time, s.loop, s.pitch, left, right, output, frames);
                // One-shots advance by the absolute pitch in AudioSource too, so they run forwards
                // even when the main clip is reversed.
                foreach (var o in s.oneShots) Voice(s, -o.id, o.clip, (float)o.time, false, Math.Abs(s.pitch), left * o.volumeScale, right * o.volumeScale, output, frames);
            }
            // forget voices that ended
            if (cursors.Count > live.Count)
            {
                // Voice stores a cursor for each key it puts in live, so a larger cursor count
                // means stale keys. They are gathered first to avoid changing the dictionary while
                // walking it.
                var dead = new List<(AudioSource, int)>();
                foreach (var k in cursors.Keys) if (!live.Contains(k)) dead.Add(k);
                foreach (var k in dead) cursors.Remove(k);
            }
            for (int i = 0; i < frames * 2; i++) output[i] = MathF.Tanh(output[i]); // soft limit instead of clipping
        }

        private void Voice(AudioSource s, int id, AudioClip clip, float logicalTime, bool loop, float pitch, float left, float right, float[] output, int frames)
        {
            if (clip == null || clip.samples == 0) return;
            var key = (s, id);
            live.Add(key);
            double freq = clip.frequency;
            if (!cursors.TryGetValue(key, out var cursor) || Math.Abs(cursor / freq - logicalTime) > DriftLimit && !WrappedNear(cursor / freq, logicalTime, clip.length, loop))
                cursor = logicalTime * freq;
            // Clip frames per output frame: 22050 Hz into 44100 Hz at pitch 1 steps by 0.5, and a
            // negative pitch walks backwards.
            double step = pitch * freq / OutputRate;
            int n = clip.samples;
            // A silent voice still moves on, so it is in the right place when unmuted.
            if (left == 0f && right == 0f) { cursor += step * frames; }
            else
            {
                for (int f = 0; f < frames; f++)
                {
                    if (cursor >= n || cursor < 0)
                    {
                        if (!loop) break;
                        // The remainder keeps its sign in C#, hence the correction: with n = 100,
                        // -3 becomes 97.
                        cursor %= n;
                        if (cursor < 0) cursor += n;
                    }
                    float v = clip.SampleMono(cursor);
                    output[2 * f] += v * left;
                    output[2 * f + 1] += v * right;
                    cursor += step;
                }
            }
            if (loop) { cursor %= n; if (cursor < 0) cursor += n; }
            cursors[key] = cursor;
        }

        /// <summary>
        /// Tells a loop wrap from a seek by measuring the gap around the loop. In a 2 s clip, 1.95
        /// and 0.05 are 1.9 apart directly but 0.1 across the seam, so the cursor stays and the
        /// loop does not jump.
        /// </summary>
        private static bool WrappedNear(double a, double b, float length, bool loop)
        {
            if (!loop || length <= 0f) return false;
            double d = Math.Abs(a - b) % length;
            return Math.Min(d, length - d) <= DriftLimit;
        }
    }
}
