using System;

namespace Kavsak.Engine.Core
{
    /// <summary>
    /// The clocks of one world. Game time is scaled and can stop; unscaled and real time never stop.
    /// Clocks add up in double: a float clock at 60 frames a second lags 2.8 s after an hour and 45 s after four.
    /// </summary>
    public sealed class Clock
    {
        private double fixedDelta = 0.02;
        private double maximumDelta = 0.1;

        public double timeAsDouble { get; private set; }
        public double unscaledTimeAsDouble { get; private set; }
        public double fixedTimeAsDouble { get; private set; }
        public double realtimeSinceStartupAsDouble { get; private set; }
        public double deltaTimeAsDouble { get; private set; }
        public double unscaledDeltaTimeAsDouble { get; private set; }

        public float time => (float)timeAsDouble;
        public float unscaledTime => (float)unscaledTimeAsDouble;
        public float fixedTime => (float)fixedTimeAsDouble;
        public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
        public float deltaTime => (float)deltaTimeAsDouble;
        public float unscaledDeltaTime => (float)unscaledDeltaTimeAsDouble;

        /// <summary>The fixed step; a float setting means the decimal it reads as (0.02, not 0.0199999995).</summary>
        public float fixedDeltaTime
        {
            get => (float)fixedDelta;
            set => fixedDelta = value > 0f ? (double)(decimal)value : fixedDelta;
        }
        public double fixedDeltaTimeAsDouble => fixedDelta;

        /// <summary>The longest a frame may count for, in game and unscaled time; a longer one (a stall, a window drag) is cut to this.</summary>
        public float maximumDeltaTime
        {
            get => (float)maximumDelta;
            set => maximumDelta = value > 0f ? (double)(decimal)value : maximumDelta;
        }
        public float timeScale = 1f;
        public int frameCount { get; private set; }
        public bool inFixedTimeStep { get; internal set; }
        private double fixedAccumulator;

        /// <summary>Starts a frame that took <paramref name="unscaledDelta"/>; the one place a long frame is clamped.</summary>
        internal void BeginFrame(double unscaledDelta, double realDelta)
        {
            frameCount++;
            double dt = Math.Clamp(double.IsFinite(unscaledDelta) ? unscaledDelta : 0.0, 0.0, maximumDelta);
            unscaledDeltaTimeAsDouble = dt;
            unscaledTimeAsDouble += dt;
            realtimeSinceStartupAsDouble += double.IsFinite(realDelta) && realDelta > 0.0 ? realDelta : 0.0;
            deltaTimeAsDouble = dt * timeScale;
            timeAsDouble += deltaTimeAsDouble;
            fixedAccumulator += deltaTimeAsDouble;
        }

        /// <summary>Takes the next fixed step of this frame if one is due.</summary>
        internal bool TakeFixedStep()
        {
            if (fixedAccumulator < fixedDelta - 1e-6) return false;
            fixedAccumulator -= fixedDelta;
            fixedTimeAsDouble += fixedDelta;
            return true;
        }

        /// <summary>A frame that ran out of fixed steps drops the physics time it still owed instead of spiralling.</summary>
        internal void DropOwedFixedTime() => fixedAccumulator = 0.0;
    }

    public static class Time
    {
        private static Clock C => World.Current.Clock;
        public static float time => C.inFixedTimeStep ? C.fixedTime : C.time;
        public static double timeAsDouble => C.inFixedTimeStep ? C.fixedTimeAsDouble : C.timeAsDouble;
        public static float deltaTime => C.inFixedTimeStep ? C.fixedDeltaTime : C.deltaTime;
        public static float unscaledTime => C.unscaledTime;
        public static double unscaledTimeAsDouble => C.unscaledTimeAsDouble;
        public static float unscaledDeltaTime => C.unscaledDeltaTime;
        public static float fixedTime => C.fixedTime;
        public static float realtimeSinceStartup => C.realtimeSinceStartup;
        public static int frameCount => C.frameCount;
        public static bool inFixedTimeStep => C.inFixedTimeStep;
        public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
        public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
        public static float timeScale
        {
            get => C.timeScale;
            set => C.timeScale = value < 0f ? 0f : value;
        }
    }
}
