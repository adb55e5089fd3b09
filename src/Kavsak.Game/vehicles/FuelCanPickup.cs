using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// A fuel can lying in the street: the player walking into it picks it up (one can at a time) and can pour
    /// it into a car with the fuel button. It comes back a while after it was taken.
    /// </summary>
    public sealed class FuelCanPickup : MonoBehaviour, ITriggerEnterHandler
    {
        /// <summary>The drawn can; hidden while taken.</summary>
        public GameObject model;
        public float respawnSeconds = 60f;
        public float spinSpeed = 90f;
        public AudioSource pickupSound;
        private float baseY;
        private bool taken;

        [DumpRead] public bool available => !taken;

        protected override void Start()
        {
            if (model != null) baseY = model.transform.localPosition.y;
        }

        protected override void Update()
        {
            if (taken || model == null) return;
            var t = model.transform;
            t.Rotate(0f, spinSpeed * Time.deltaTime, 0f);
            var p = t.localPosition;
            t.localPosition = new Vector3(p.x, baseY + 0.08f * Mathf.Sin(Time.time * 2.5f), p.z);
        }

        public void OnTriggerEnter(Collider other)
        {
            if (taken) return;
            var user = other.GetComponentInParent<vCarUser>();
            if (user == null || user.hasFuelinInventory || user.driving) return;
            user.hasFuelinInventory = true;
            taken = true;
            if (model != null) model.SetActive(false);
            pickupSound?.Play();
            Invoke(nameof(Respawn), respawnSeconds);
        }

        private void Respawn()
        {
            taken = false;
            if (model != null) model.SetActive(true);
        }
    }
}
