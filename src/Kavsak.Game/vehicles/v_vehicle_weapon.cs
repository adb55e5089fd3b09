using Kavsak.Engine.Core;

namespace Kavsak.Game.Vehicles
{
    /// <summary>A vehicle's weapon mount; no vehicle fires yet, so it does nothing.</summary>
    public sealed class v_vehicle_weapon : MonoBehaviour
    {
    }
}
