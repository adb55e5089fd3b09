using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Game.Vehicles
{
    /// <summary>Rights a car that has lain on its side or roof, still, for 3 s: lifted a unit and turned upright, heading kept.</summary>
    public sealed class FlipCar : MonoBehaviour
    {
        public Rigidbody rb;
        public float lastTimeChecked;

        protected override void Start()
        {
            rb = GetComponent<Rigidbody>();
            lastTimeChecked = Time.time;
        }

        protected override void Update()
        {
            float now = Time.time;
            float speed = rb != null ? rb.velocity.magnitude : 0f;
            if (transform.up.y > 0.5f || speed > 1f) lastTimeChecked = now;
            if (now > lastTimeChecked + 3f)
            {
                transform.position += Vector3.up;
                transform.rotation = Quaternion.LookRotation(transform.forward);
            }
        }
    }
}
