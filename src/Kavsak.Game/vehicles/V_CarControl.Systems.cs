/*
 * Runs the car's door, fuel, nitro and lamps in small steps that Update calls once per frame.
 * DoorStep runs whether or not the player drives, and compares the wanted state in openDoor with
 * JointAdded, then starts a coroutine to add or remove the hinge. FuelStep, NitroStep and
 * LightsStep run only while the player drives, so whatever they leave switched on must be switched
 * off when he lets go. They work on the records and the button names that Start prepares, and the
 * lamp setters remember their last state so that they act only on a change.
 */
using System.Collections;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Game.Vehicles
{
    /// <summary>The driver's door on its hinge, the fuel tank, the nitro and the lamps.</summary>
    public sealed partial class V_CarControl
    {
        /// <summary>
        /// The hinge component is destroyed each time the door is shut, so its settings are kept
        /// here for AddJoint to build it again.
        /// </summary>
        private Vector3 Anchor, Axis;
        private bool autojoint;
        private Rigidbody JoinedObject;
        /// <summary>
        /// Tells of a hinge made by AddJoint. The scene's own hinge does not count: while
        /// SetUpHinge waits, this is still false.
        /// </summary>
        private bool JointAdded;
        private Vector3 doorPos;
        private Quaternion doorRot = Quaternion.identity;
        /// <summary>
        /// These limits serve a door that came without a hinge; otherwise SetUpHinge replaces them
        /// with the scene's.
        /// </summary>
        private JointLimits hingeLimits = new JointLimits { min = 0f, max = 90f };

        [DumpRead] public bool doorJointAdded => JointAdded;

        // ---- door ----

        /// <summary>Remembers the hinge as the scene made it, then makes the door a rigid part of the car.</summary>
        private IEnumerator SetUpHinge()
        {
            var door = DoorSystem.DoorHinge;
            // This is the shut pose, and each later closing returns to it, so it must be read
            // before physics can swing the door.
            doorPos = door.transform.localPosition;
            doorRot = door.transform.localRotation;
            var hinge = door.GetComponent<HingeJoint>();
            if (hinge != null)
            {
                Anchor = hinge.anchor;
                JoinedObject = hinge.connectedBody;
                Axis = hinge.axis;
                autojoint = hinge.autoConfigureConnectedAnchor;
                hinge.useLimits = true;
                hingeLimits = hinge.limits;
            }
            yield return new WaitForSeconds(1f);
            // the car settling may have swung the loose door a little; it is part of the body from now on
            yield return RemoveHinge(restore: true);
        }

        private IEnumerator RemoveHinge(bool restore)
        {
            var door = DoorSystem.DoorHinge;
            if (door == null) yield break;
            var hinge = door.GetComponent<HingeJoint>();
            if (hinge != null) Destroy(hinge);
            // The joint needs the rigid body, and Destroy takes effect only at the end of the
            // frame. The short wait lets the joint go first, so that the body can then be removed.
            yield return new WaitForSeconds(0.01f);
            var rb = door.GetComponent<Rigidbody>();
            if (rb != null) Destroy(rb);
            if (!restore) yield break;
            JointAdded = false;
            // The pose comes last, after the joint and body have been told to go, and takes away
            // whatever angle the swing left.
            door.transform.localPosition = doorPos;
            door.transform.localRotation = doorRot;
        }

        /// <summary>Puts the hinge back on the door (it brings its own physics body) so the door can swing.</summary>
        public void AddJoint()
        {
            var door = DoorSystem.DoorHinge;
            if (door == null) return;
            // A hinge that is still there is reused, so a second call does not add a second joint.
            var hinge = door.GetComponent<HingeJoint>() ?? door.AddComponent<HingeJoint>();
            var rb = door.GetComponent<Rigidbody>();
            // Without gravity the door's own weight does not pull at the hinge while it stands
            // open.
            if (rb != null) { rb.mass = 20f; rb.useGravity = false; }
            hinge.anchor = Anchor;
            hinge.axis = Axis;
            hinge.autoConfigureConnectedAnchor = autojoint;
            // If no connected body was saved, the door hangs on the car's own body; a joint
            // without one would be fixed to the world.
            hinge.connectedBody = JoinedObject != null ? JoinedObject : body;
            hinge.useLimits = true;
            hinge.limits = hingeLimits;
            JointAdded = true;
        }

        public void DestroyJointOnDrive() => StartCoroutine(RemoveHinge(restore: true));

        private void DoorStep()
        {
            var door = DoorSystem.DoorHinge;
            if (door == null) return;
            if (DoorSystem.openDoor)
            {
                // a door still being put back opens again once it is shut
                if (!JointAdded && !closing) { AddJoint(); StartCoroutine(OpenDoor()); }
                return;
            }
            // The door is already shut, or on its way.
            if (!JointAdded || closing) return;
            var hinge = door.GetComponent<HingeJoint>();
            if (hinge != null)
            {
                // Equal limits leave the shut angle as the only one allowed. This acts just for
                // the moment until RemoveHinge takes the joint away and sets the exact pose.
                hinge.limits = new JointLimits { min = 0f, max = 0f };
                hinge.useMotor = true;
                hinge.motor = new JointMotor { force = 100f, targetVelocity = 120f };
            }
            StartCoroutine(CloseDoor());
        }

        /// <summary>
        /// Covers the waits inside RemoveHinge. JointAdded stays true until they are over, so
        /// without this flag DoorStep would start another CloseDoor on each frame in between.
        /// </summary>
        private bool closing;

        private IEnumerator CloseDoor()
        {
            closing = true;
            yield return RemoveHinge(restore: true);
            closing = false;
        }

        private IEnumerator OpenDoor()
        {
            var hinge = DoorSystem.DoorHinge != null ? DoorSystem.DoorHinge.GetComponent<HingeJoint>() : null;
            // The joint may already be gone, and then there is nothing to drive.
            if (hinge == null) yield break;
            hinge.limits = new JointLimits { min = 0f, max = 90f };
            hinge.motor = new JointMotor { force = 100f, targetVelocity = 120f };
            hinge.useMotor = true;
            yield return new WaitForSeconds(3.6f);
            // After 3.6 seconds the motor turns round and swings the door back by itself. The
            // hinge is tested again because CloseDoor may have destroyed it during the wait.
            if (hinge != null) hinge.motor = new JointMotor { force = 100f, targetVelocity = -140f };
        }

        // ---- fuel ----

        private void FuelStep()
        {
            var f = FuelSystem;
            var u = User;
            // An empty tank ends the drive through the user, not through the car: with driving
            // false, DrivenByPlayer fails on the next frame and Update lets go of the wheel.
            if (!f.InfiniteFuel && f.CurrentFuelAmount <= 0f && u != null)
            {
                u.driving = false;
                u.OutOfGas = true;
            }
            // The last step may take the amount slightly below zero, which is why the empty test
            // above uses <= and not ==.
            if (!f.InfiniteFuel && f.CurrentFuelAmount > 0f) f.CurrentFuelAmount -= f.ConsumeRate * Time.deltaTime;
            if (f.GasTankFill != null) f.GasTankFill.fillAmount = f.MaxFuelAmount > 0f ? f.CurrentFuelAmount / f.MaxFuelAmount : 0f;
        }

        // ---- nitro ----

        private void NitroStep()
        {
            var n = NitrousSystem;
            float dt = Time.deltaTime;
            var audio = AudioComponents.NitroAudio;
            if (Input.GetButton(s_turbo))
            {
                // This limit is only for starting; a boost under way goes on down to 0.01. With an
                // endless tank of 1 the player needs more than 0.5, so a held button gives
                // separate bursts and not a constant trickle.
                if (n.InfiniteNitro ? n.CurrentNitroAmount > 0.5f * n.MaxNitroAmount : n.CurrentNitroAmount >= 0.01f) n.boosting = true;
            }
            // Tested after the start, so an empty tank or a released button wins over a boost
            // begun in the same frame.
            if (n.CurrentNitroAmount < 0.01f || Input.GetButtonUp(s_turbo))
            {
                audio?.Stop();
                n.boosting = false;
            }
            if (n.boosting)
            {
                n.CurrentNitroAmount -= n.ConsumeRate * dt;
                // the push follows the frame's length, so it is the same at any frame rate
                float share = Time.fixedDeltaTime > 0f ? dt / Time.fixedDeltaTime : 1f;
                // Each wheel collider adds its own push: four wheels at a boostPower of 5 give 20
                // in all when the frame is as long as a physics step. A 0.01 second frame with a
                // 0.02 second step halves each push to 2.5.
                if (body != null) foreach (var w in n.wcs) if (w != null) body.AddForce(transform.forward * (n.boostPower * share), ForceMode.Acceleration);
                if (audio != null) { audio.loop = true; if (!audio.isPlaying) audio.Play(); }
                if (GUISystem.MPH_SPEED != null) GUISystem.MPH_SPEED.color = new Color(0f, 1f, 1f, 1f);
                Show(n.NitroFX, true);
                float read = n.CurrentNitroAmount;
                // The effects and the sound stay on for the rest of this frame; the next one falls
                // through to the part below and ends them.
                if (n.CurrentNitroAmount <= 0.01f) n.boosting = false;
                if (n.NitroGauge != null) n.NitroGauge.fillAmount = n.MaxNitroAmount > 0f ? read / n.MaxNitroAmount : 0f;
                return;
            }
            if (audio != null) { audio.loop = false; audio.Stop(); }
            if (GUISystem.MPH_SPEED != null) GUISystem.MPH_SPEED.color = n.OriginalMPHColor;
            foreach (var w in n.wcs)
            {
                if (w == null || !n.InfiniteNitro) continue;
                // The refill is added once per wheel collider: four wheels at 0.05 give 0.2 per
                // second, so an empty tank of 1 is full after 5 seconds. The Min keeps it from
                // passing the maximum.
                n.CurrentNitroAmount = Mathf.Min(n.MaxNitroAmount, n.CurrentNitroAmount + n.RefillRate * dt);
                if (n.NitroGauge != null) n.NitroGauge.fillAmount = n.MaxNitroAmount > 0f ? n.CurrentNitroAmount / n.MaxNitroAmount : 0f;
            }
            Show(n.NitroFX, false);
        }

        // ---- lamps ----

        /// <summary>Braking as the player sees it: the brake or hand-brake button held, or the foot brake pressed.</summary>
        private bool Braking() =>
            Input.GetButton(s_brake) || Input.GetButton(s_handbrake) || (physics != null && (physics.isFootBraking || physics.isHandBraking));

        private void LightsStep()
        {
            reversing = physics != null && physics.isReversing;
            // Braking comes first, so a car that brakes while rolling backwards shows only its
            // brake lamps.
            if (Braking()) { SetBrakeLamps(true); SetReverseLamps(false); }
            else if (reversing) { SetBrakeLamps(false); SetReverseLamps(true); }
            else { SetBrakeLamps(false); SetReverseLamps(false); }
            // one press switches the head lamps; holding the button does not flicker them
            if (Input.GetButtonDown(s_lightsonoff)) StartCoroutine(OnOff ? HeadlightsOff() : HeadlightsOn());
        }

        private void SetBrakeLamps(bool on)
        {
            // LightsStep calls this on each frame; returning when nothing has changed avoids
            // setting lights and materials again. The flag must match the real lamps, so switch
            // them only through this method once the car has started.
            if (brakeLampsOn == on) return;
            brakeLampsOn = on;
            var l = LightingSystem;
            SetLights(l.BrakeLights, on);
            Show(l.BrakeFlares, on);
            SetMaterial(l.brakelightObjects, on ? l.brakelightsOnMaterial : l.brakelightsOffMaterial);
        }

        private void SetReverseLamps(bool on)
        {
            // Works as the brake lamps do, with its own flag, so the two sets can change
            // independently.
            if (reverseLampsOn == on) return;
            reverseLampsOn = on;
            var l = LightingSystem;
            SetLights(l.ReverseLights, on);
            Show(l.ReverseFlares, on);
            SetMaterial(l.reverselightObjects, on ? l.reverselightsOnMaterial : l.reverselightsOffMaterial);
        }

        private IEnumerator HeadlightsOn()
        {
            var l = LightingSystem;
            SetLights(l.VehicleLights, true);
            Show(l.VehicleFlares, true);
            yield return new WaitForSeconds(0.1f);
            // The state and the lamp material follow the light by 0.1 seconds. A second press
            // within that time still sees the old state and runs this same coroutine again.
            OnOff = true;
            SetMaterial(l.headlightObjects, l.headlightsOnMaterial);
        }

        private IEnumerator HeadlightsOff()
        {
            var l = LightingSystem;
            SetLights(l.VehicleLights, false);
            Show(l.VehicleFlares, false);
            yield return new WaitForSeconds(0.1f);
            OnOff = false;
            SetMaterial(l.headlightObjects, l.headlightsOffMaterial);
        }
    }
}
