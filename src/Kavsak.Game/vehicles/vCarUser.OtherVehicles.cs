using Kavsak.Game.Core;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// The helicopter, glider, boat and motorcycle. Their detection and the guards of their boarding are here;
    /// each boarding and leaving sequence arrives with its vehicle's controller, in the marked places below.
    /// </summary>
    public sealed partial class vCarUser
    {
        /// <summary>Checks every exit in order; one press may satisfy several.</summary>
        private void ExitVehicle()
        {
            bool pressed = EnterExitPressed();
            CarExits(pressed);
            // the helicopter (only with its rotor force at 0 or below), the boat and the motorcycle
            // leave here, each with its own sequence, once their controllers exist
        }

        /// <summary>The guard every boarding shares: a vehicle in front, not already in one of its kind, a fresh press.</summary>
        private bool MayBoard(bool alreadyIn) =>
            currCar != null && !alreadyIn && !driving && !OutOfGas && !inSequence && EnterExitPressed() && !KitBridge.IsDead(gameObject);

        private void EnterHelicopter()
        {
            if (!MayBoard(flying)) return;
            // boarding: vehicleType helicopter, SetCurrentCar, the car's boarding clip, 2.8 s to the seat
        }

        private void EnterGlider()
        {
            if (!MayBoard(flying)) return;
            // boarding: vehicleType glider, SetCurrentCar, hands on the bar, gliding after 0.1 s, GlideON 1 s later
        }

        private void EnterBoat()
        {
            if (!MayBoard(boating)) return;
            // boarding: 4.5 s to the seat at a tenth of the character's scale (no vehicleType, no SetCurrentCar)
        }

        private void EnterMotorBike()
        {
            if (!MayBoard(ridingBike)) return;
            // boarding: vehicleType bike, SetCurrentCar, hands and feet on the SitPoint's targets, then "ActivateController"
        }

        /// <summary>Riding a glider or a motorcycle the player may aim: the right hand leaves the bar and the camera goes back to normal.</summary>
        private void HandleAiming()
        {
            if (!gliding && !ridingBike) return;
            if (shooter != null) shooter.alwaysAim = false;
            if (shooter != null && shooter.isAiming)
            {
                SetDefaultCamera();
                allowRh = false;
            }
            else
            {
                if (sitPoint != null) transform.SetPositionAndRotation(sitPoint.transform.position, sitPoint.transform.rotation);
                allowRh = true;
            }
        }
    }
}
