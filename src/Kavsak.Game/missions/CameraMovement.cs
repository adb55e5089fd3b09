using System;
using Kavsak.Engine.Core;

namespace Kavsak.Game.Missions
{
    /// <summary>One pose of a mission camera sequence.</summary>
    [Serializable]
    public class CameraMovement
    {
        /// <summary>Only turn to the pose; this also ends the sequence after its hold.</summary>
        public bool onlyRotationAnim;
        public Transform camMoveTransform;
        public float moveTime = 2f;
        public float rotationTime = 2f;
        public float stopTime = 1f;
    }
}
