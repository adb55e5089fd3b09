namespace Kavsak.Game.Vehicles
{
    /// <summary>What a citizen the car hits asks of it: whether the player is at its wheel.</summary>
    public sealed partial class V_CarControl : IDrivenCar
    {
        bool IDrivenCar.drivenByPlayer => DrivenByPlayer;
    }
}
