using System.Collections.Generic;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;

namespace Kavsak.Kits.Sandbox
{
    /// <summary>
    /// A trigger zone in front of a hinged door: while a vehicle, a walker or the player is inside, the hinge's
    /// motor swings the door open to its limit; once the zone is empty the motor pulls it shut against the
    /// closed limit. Put it on a static object with a trigger collider, not on the door's own body.
    /// </summary>
    public sealed class SwingDoor : MonoBehaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public HingeJoint hinge;
        public float openAngle = 90f;
        /// <summary>Motor speeds in degrees per second.</summary>
        public float openSpeed = 120f;
        public float closeSpeed = 90f;
        public float motorForce = 400f;
        /// <summary>Layers of the things that open the door.</summary>
        public string[] openerLayers = { "Vehicle", "NPC", "Player" };
        public AudioSource sound;
        public AudioClip openClip;
        public AudioClip closeClip;

        private readonly HashSet<Collider> inside = new HashSet<Collider>();
        private readonly List<Collider> gone = new List<Collider>();
        private int mask;
        private bool opening, started;

        [DumpRead] public bool isOpening => opening;
        [DumpRead] public int occupants => inside.Count;
        [DumpRead] public float doorAngle => hinge != null ? hinge.angle : 0f;

        protected override void Awake() => mask = LayerMask.GetMask(openerLayers ?? System.Array.Empty<string>());

        protected override void Start()
        {
            if (hinge == null) { Debug.LogWarning("SwingDoor: " + gameObject.name + " has no hinge"); enabled = false; return; }
            hinge.useLimits = true;
            hinge.limits = new JointLimits { min = 0f, max = openAngle };
            hinge.useMotor = true;
            started = true;
            Drive(false, quiet: true);
        }

        public void OnTriggerEnter(Collider other)
        {
            if (!Opens(other)) return;
            inside.Add(other);
            Refresh();
        }

        public void OnTriggerExit(Collider other)
        {
            if (inside.Remove(other)) Refresh();
        }

        protected override void Update()
        {
            // something switched off or destroyed inside the zone never says it left
            gone.Clear();
            foreach (var c in inside) if (c == null || !c.isActiveAndEnabled) gone.Add(c);
            if (gone.Count == 0) return;
            foreach (var c in gone) inside.Remove(c);
            Refresh();
        }

        private bool Opens(Collider other)
        {
            if (other == null || other.isTrigger) return false;
            if (hinge != null && other.attachedRigidbody != null && other.attachedRigidbody.gameObject == hinge.gameObject) return false;
            return (mask & (1 << other.gameObject.layer)) != 0;
        }

        private void Refresh()
        {
            bool want = inside.Count > 0;
            if (started && want != opening) Drive(want, quiet: false);
        }

        private void Drive(bool open, bool quiet)
        {
            opening = open;
            hinge.motor = new JointMotor { force = motorForce, targetVelocity = open ? openSpeed : -closeSpeed };
            var clip = open ? openClip : closeClip;
            if (!quiet && sound != null && clip != null) sound.PlayOneShot(clip);
        }
    }
}
