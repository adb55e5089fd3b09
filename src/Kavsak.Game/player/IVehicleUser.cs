namespace Kavsak.Game.Player
{
    /// <summary>What the player's side asks of the character's vehicle user: whether it is in a vehicle (getting in included).</summary>
    public interface IVehicleUser
    {
        bool InVehicle { get; }
    }
}
