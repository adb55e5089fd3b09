using System.Collections.Generic;
using Kavsak.Engine.Core;

namespace Kavsak.Kits.Character
{
    /// <summary>One way of framing the target: distance, offsets, limits and how fast the look input turns it.</summary>
    public sealed class CameraState
    {
        public string name = "Default";
        public float defaultDistance = 3.5f;
        public float minDistance = 1f;
        public float maxDistance = 8f;
        /// <summary>Height of the pivot above the target's origin.</summary>
        public float height = 1.6f;
        /// <summary>Sideways shift of the pivot (over the shoulder).</summary>
        public float right = 0.35f;
        public float xMouseSensitivity = 4f;
        public float yMouseSensitivity = 4f;
        public float yMinLimit = -40f;
        public float yMaxLimit = 70f;
        public float fov = 60f;
        /// <summary>Speed of the smooth change into this state (per second).</summary>
        public float smooth = 6f;

        public CameraState Copy() => (CameraState)MemberwiseClone();
    }

    /// <summary>
    /// The player camera's named states, shared by every scene of a world: the settings panel of the
    /// menu sets their sensitivity and the city camera reads it. Index 5 is the driver camera.
    /// </summary>
    public sealed class CameraStateList : INamedAsset
    {
        public const string PlayerStates = "PlayerCameraStates";
        public string name { get; set; } = PlayerStates;
        public List<CameraState> tpCameraStates = new List<CameraState>();
        /// <summary>Pushing the mouse or stick up looks down (the settings' invert switch).</summary>
        public bool invertY;

        public CameraState Get(string stateName)
        {
            foreach (var s in tpCameraStates) if (s.name == stateName) return s;
            return null;
        }

        public int IndexOf(string stateName)
        {
            for (int i = 0; i < tpCameraStates.Count; i++) if (tpCameraStates[i].name == stateName) return i;
            return -1;
        }

        public static CameraStateList Defaults()
        {
            var l = new CameraStateList();
            l.tpCameraStates.Add(new CameraState { name = "Default" });
            l.tpCameraStates.Add(new CameraState { name = "Crouch", height = 1.1f, defaultDistance = 3f });
            l.tpCameraStates.Add(new CameraState { name = "Strafing", defaultDistance = 3f, right = 0.5f });
            l.tpCameraStates.Add(new CameraState { name = "Aiming", defaultDistance = 1.8f, right = 0.6f, height = 1.55f, fov = 50f, xMouseSensitivity = 3f, yMouseSensitivity = 3f, smooth = 12f });
            l.tpCameraStates.Add(new CameraState { name = "Helicopter", defaultDistance = 12f, height = 2.5f, right = 0f, maxDistance = 20f });
            l.tpCameraStates.Add(new CameraState { name = "DriverCam", defaultDistance = 6f, height = 1.8f, right = 0f, yMinLimit = -10f, yMaxLimit = 45f, maxDistance = 12f });
            l.tpCameraStates.Add(new CameraState { name = "Glider", defaultDistance = 7f, height = 1.5f, right = 0f, maxDistance = 14f });
            l.tpCameraStates.Add(new CameraState { name = "Boat", defaultDistance = 8f, height = 2f, right = 0f, maxDistance = 14f });
            l.tpCameraStates.Add(new CameraState { name = "Bike", defaultDistance = 4.5f, height = 1.6f, right = 0f });
            return l;
        }

        /// <summary>The lists of the current world, made from the defaults on first use.</summary>
        public static CameraStateList ForWorld(string listName)
        {
            if (listName != PlayerStates) return null;
            var store = World.Current.Service<Store>();
            return store.player ??= Defaults();
        }

        private sealed class Store { public CameraStateList player; }
    }
}
