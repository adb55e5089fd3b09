using Kavsak.Engine.Core;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// Where a rider goes on a motorcycle or a glider: the spot the character is put on, and the hand,
    /// foot and knee targets its limbs reach for. Set in the scene; read by the vehicle user.
    /// </summary>
    public sealed class SitPoint : MonoBehaviour
    {
        public Transform cameraParent;
        public int cameraIndex;
        public Transform rH, lH;
        public Transform rF, lF;
        public Transform lK, rK;
        public GameObject sitPoint;
    }
}
