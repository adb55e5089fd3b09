using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Game.Vehicles
{
    /// <summary>Bits thrown off at a crash: each piece flies out from the point of impact and the lot is gone after a while.</summary>
    public sealed class DebrisBurst : MonoBehaviour
    {
        public float speed = 4f;
        public float lifetime = 2.5f;

        protected override void Start()
        {
            foreach (var rb in GetComponentsInChildren<Rigidbody>())
            {
                var away = transform.up * Random.Range(0.6f, 1.2f) + new Vector3(Random.Range(-0.6f, 0.6f), Random.Range(0f, 0.5f), Random.Range(-0.6f, 0.6f));
                rb.velocity = away * speed;
                rb.angularVelocity = new Vector3(Random.Range(-8f, 8f), Random.Range(-8f, 8f), Random.Range(-8f, 8f));
            }
            Destroy(gameObject, lifetime);
        }
    }
}
