/*
 * Holds a generated sound in one float buffer whose length, channel count and rate are fixed at
 * creation. Create checks the format and allocates, SetData fills the buffer, and GetData, Data
 * and SampleMono read it back. Offsets count frames while array lengths count single floats, so
 * stereo positions are doubled on the way in.
 */
using System;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Audio
{
    /// <summary>Sound made by code: interleaved float samples in [-1, 1].</summary>
    public sealed class AudioClip : INamedAsset
    {
        public string name { get; set; }
        public readonly int frequency;
        public readonly int channels;
        /// <summary>Samples per channel.</summary>
        public readonly int samples;
        private readonly float[] data;

        /// <summary>
        /// Seconds, whatever the channel count: 22050 samples at 44100 Hz last 0.5.
        /// </summary>
        public float length => frequency > 0 ? samples / (float)frequency : 0f;
        /// <summary>Read-only view for mixers; index frame * channels + channel.</summary>
        public ReadOnlySpan<float> Data => data;

        private AudioClip(string name, int samples, int channels, int frequency)
        {
            if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), "a clip cannot have a negative length");
            if (channels < 1 || channels > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
            if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "frequency must be between 1000 and 192000 Hz");
            this.name = name;
            this.samples = samples;
            this.channels = channels;
            this.frequency = frequency;
            // Starts as zeros, so a clip is silent until SetData is called.
            data = new float[samples * channels];
        }

        public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false) =>
            new AudioClip(name, lengthSamples, channels, frequency);

        /// <summary>Copies samples in from the given frame offset; values are clamped to [-1, 1].</summary>
        public bool SetData(float[] source, int offsetSamples)
        {
            if (source == null || offsetSamples < 0) return false;
            int start = offsetSamples * channels;
            // Whatever does not fit is dropped and the call still returns true. In a stereo clip
            // of 100 frames, offset 90 leaves room for 20 floats; offset 100 leaves none and
            // returns false.
            int n = Math.Min(source.Length, data.Length - start);
            if (n <= 0) return false;
            for (int i = 0; i < n; i++) data[start + i] = Math.Clamp(source[i], -1f, 1f);
            return true;
        }

        public bool GetData(float[] target, int offsetSamples)
        {
            if (target == null || offsetSamples < 0) return false;
            int start = offsetSamples * channels;
            int n = Math.Min(target.Length, data.Length - start);
            if (n <= 0) return false;
            // A target longer than the remaining data keeps its old values past n.
            Array.Copy(data, start, target, 0, n);
            return true;
        }

        /// <summary>The mono value at a fractional frame position (linear between frames).</summary>
        public float SampleMono(double frame)
        {
            if (samples == 0) return 0f;
            int i = (int)frame;
            if (i < 0 || i >= samples) return 0f;
            float f = (float)(frame - i);
            // The last frame blends with itself, so nothing is read past the end. Between values
            // 0.4 and 0.8, a fraction of 0.25 gives 0.5.
            int j = Math.Min(i + 1, samples - 1);
            if (channels == 1) return data[i] + (data[j] - data[i]) * f;
            // Stereo is averaged to mono first, then blended between the two frames.
            float a = (data[2 * i] + data[2 * i + 1]) * 0.5f, b = (data[2 * j] + data[2 * j + 1]) * 0.5f;
            return a + (b - a) * f;
        }

        public override string ToString() => name;
    }
}
