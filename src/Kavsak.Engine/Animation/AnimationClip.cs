using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Animation
{
    /// <summary>
    /// Keyframed bone rotations (relative to the figure's rest pose) and an optional hips offset.
    /// Bones a clip does not key are left to lower layers.
    /// </summary>
    public sealed class AnimationClip : INamedAsset
    {
        public string name { get; set; }
        public float length { get; private set; }
        public bool isLooping { get; private set; }
        /// <summary>Named calls at normalised times, sent to the animator's object as messages.</summary>
        public readonly List<AnimationEvent> events = new List<AnimationEvent>();

        internal sealed class Curve
        {
            public readonly List<float> times = new List<float>();
            public readonly List<Quaternion> values = new List<Quaternion>();
        }

        internal readonly Curve[] curves = new Curve[(int)HumanBodyBones.LastBone];
        private readonly List<float> hipTimes = new List<float>();
        private readonly List<Vector3> hipValues = new List<Vector3>();

        public AnimationClip(string name, float length, bool loop)
        {
            if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "a clip must last longer than zero");
            this.name = name;
            this.length = length;
            isLooping = loop;
        }

        public bool Animates(HumanBodyBones bone) => curves[(int)bone] != null;
        public bool AnimatesHips => hipTimes.Count > 0;

        /// <summary>Adds a rotation key in degrees (roll z, then pitch x, then yaw y) at a time in seconds; keys may come in any order.</summary>
        public AnimationClip Key(HumanBodyBones bone, float time, float x, float y, float z)
        {
            var c = curves[(int)bone] ??= new Curve();
            Insert(c.times, c.values, time, Quaternion.Euler(x, y, z));
            return this;
        }

        public AnimationClip HipsKey(float time, Vector3 offset)
        {
            Insert(hipTimes, hipValues, time, offset);
            return this;
        }

        /// <summary>Keys a bone from a function of the phase 0..1 at even steps; loops get a matching last key.</summary>
        public AnimationClip Cycle(HumanBodyBones bone, Func<float, Vector3> euler, int steps = 8)
        {
            for (int i = 0; i <= steps; i++)
            {
                float p = i / (float)steps;
                var e = euler(p);
                Key(bone, p * length, e.x, e.y, e.z);
            }
            return this;
        }

        public AnimationClip HipsCycle(Func<float, Vector3> offset, int steps = 8)
        {
            for (int i = 0; i <= steps; i++)
            {
                float p = i / (float)steps;
                HipsKey(p * length, offset(p));
            }
            return this;
        }

        public AnimationClip Event(float normalizedTime, string function, string argument = null)
        {
            events.Add(new AnimationEvent { time = normalizedTime, functionName = function, stringParameter = argument });
            return this;
        }

        private static void Insert<T>(List<float> times, List<T> values, float t, T v)
        {
            int i = times.BinarySearch(t);
            if (i >= 0) { values[i] = v; return; }
            i = ~i;
            times.Insert(i, t);
            values.Insert(i, v);
        }

        private float Wrap(float t)
        {
            if (isLooping) { t %= length; if (t < 0f) t += length; return t; }
            return Mathf.Clamp(t, 0f, length);
        }

        public bool TrySample(HumanBodyBones bone, float time, out Quaternion rotation)
        {
            var c = curves[(int)bone];
            if (c == null) { rotation = Quaternion.identity; return false; }
            rotation = Sample(c.times, c.values, Wrap(time), Quaternion.Slerp);
            return true;
        }

        public Vector3 SampleHips(float time) =>
            hipTimes.Count == 0 ? Vector3.zero : Sample(hipTimes, hipValues, Wrap(time), Vector3.Lerp);

        private static T Sample<T>(List<float> times, List<T> values, float t, Func<T, T, float, T> lerp)
        {
            int n = times.Count;
            if (n == 1 || t <= times[0]) return values[0];
            if (t >= times[n - 1]) return values[n - 1];
            int i = times.BinarySearch(t);
            if (i >= 0) return values[i];
            i = ~i; // first key after t
            float a = times[i - 1], b = times[i];
            return lerp(values[i - 1], values[i], (t - a) / (b - a));
        }
    }

    public sealed class AnimationEvent
    {
        /// <summary>Normalised time within the clip (0 start, 1 end).</summary>
        public float time;
        public string functionName;
        public string stringParameter;
    }
}
