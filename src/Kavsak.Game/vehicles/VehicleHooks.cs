using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// Throws the driver out of a traffic car the player takes over: the citizen system (a citizen driver)
    /// or a police car (its officer). The vehicle user asks the car first, then the scene's citizen system.
    /// </summary>
    public interface ICarDriverEjector
    {
        void EjectDriver(V_CarControl car);
    }

    /// <summary>A police car told that the player's car has rammed it (once per ramming car).</summary>
    public interface IRammedPoliceCar
    {
        void PlayerRammed(V_CarControl playerCar);
    }

    /// <summary>The player's attention detector, moved onto the car while driving; the law side provides it.</summary>
    public interface IAttentionDetectorOwner
    {
        Transform Detector { get; }
    }

    /// <summary>A vehicle controller's camera preset, copied by the vehicle user on boarding (helicopter, glider).</summary>
    public interface ICameraPreset
    {
        int cameraIndex { get; }
    }

    /// <summary>A vehicle's own door sounds, played by the vehicle user when the boarding clip opens and shuts the door.</summary>
    public interface IVehicleDoorSounds
    {
        AudioClip OpenDoorSound { get; }
        AudioClip CloseDoorSound { get; }
    }
}
