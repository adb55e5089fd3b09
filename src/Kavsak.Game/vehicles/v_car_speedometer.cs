using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// The needle of a speed dial: <see cref="ShowSpeed"/> turns the needle that started last from 199° at the
    /// bottom of the scale to −20° at its top.
    /// </summary>
    public sealed class v_car_speedometer : MonoBehaviour
    {
        public const float minAngle = 199f;
        public const float maxAngle = -20f;
        [System.ThreadStatic] private static v_car_speedometer current;

        public static v_car_speedometer thisSpeedometer => current != null ? current : null;

        protected override void Start() => current = this;

        public static void ShowSpeed(float speed, float min, float max)
        {
            var needle = thisSpeedometer;
            if (needle == null) return;
            needle.transform.rotation = Quaternion.Euler(0f, 0f, NeedleAngle(speed, min, max));
        }

        public static float NeedleAngle(float speed, float min, float max)
        {
            float t = max != min ? Mathf.Clamp01((speed - min) / (max - min)) : 0f;
            return minAngle + (maxAngle - minAngle) * t;
        }
    }
}
