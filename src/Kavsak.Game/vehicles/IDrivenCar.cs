namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// A car as a citizen it hits sees it: whether the player is at its wheel right now. The car's controller
    /// answers it; a car without it (a traffic car, a plain moving body) is driven by someone else.
    /// </summary>
    public interface IDrivenCar
    {
        bool drivenByPlayer { get; }
    }
}
