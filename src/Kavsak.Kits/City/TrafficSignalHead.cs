using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// One signal on its pole: shows its approach's lamp by swapping between three ready-made looks (red,
    /// amber or green lit). It stands at the far corner on the driving side and moves to the other corner
    /// when the traffic hand changes.
    /// </summary>
    public sealed class TrafficSignalHead : MonoBehaviour
    {
        public int approach;
        public MeshRenderer look;
        public Mesh redLit, amberLit, greenLit;
        /// <summary>Where the pole stands, in the junction's frame, for each hand.</summary>
        public Vector3 rightHandPosition, leftHandPosition;
        [DumpRead] public LightState shown { get; private set; } = LightState.Red;

        public void Show(LightState state)
        {
            shown = state;
            if (look != null) look.customMesh = state == LightState.Green ? greenLit : state == LightState.Amber ? amberLit : redLit;
        }

        /// <summary>The side switcher's call: 0 drives on the right.</summary>
        public void SetHand(int hand) => transform.localPosition = hand == 0 ? rightHandPosition : leftHandPosition;
    }
}
