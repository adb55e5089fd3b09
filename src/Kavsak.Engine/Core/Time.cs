namespace Kavsak.Engine
{
    /// <summary>The clocks of one world. Game time is scaled and can stop; unscaled and real time never stop.</summary>
    public sealed class Clock
    {
        public float time, deltaTime, unscaledTime, unscaledDeltaTime, fixedTime, realtimeSinceStartup;
        public float fixedDeltaTime = 0.02f;
        public float maximumDeltaTime = 1f / 3f;
        public float timeScale = 1f;
        public int frameCount;
        public bool inFixedTimeStep;
        internal float fixedAccumulator;
    }

    public static class Time
    {
        private static Clock C => World.Current.Clock;
        public static float time => C.inFixedTimeStep ? C.fixedTime : C.time;
        public static float deltaTime => C.inFixedTimeStep ? C.fixedDeltaTime : C.deltaTime;
        public static float unscaledTime => C.unscaledTime;
        public static float unscaledDeltaTime => C.unscaledDeltaTime;
        public static float fixedTime => C.fixedTime;
        public static float realtimeSinceStartup => C.realtimeSinceStartup;
        public static int frameCount => C.frameCount;
        public static bool inFixedTimeStep => C.inFixedTimeStep;
        public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
        public static float timeScale
        {
            get => C.timeScale;
            set => C.timeScale = value < 0f ? 0f : value;
        }
    }
}
