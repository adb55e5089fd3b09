namespace Kavsak.Kits.Vehicles
{
    /// <summary>
    /// A component that drives its car by itself (a traffic car's driver). The player taking the car over
    /// finds it by this, stops its routines and switches it off before driving the car through <see cref="CarPhysics"/>.
    /// </summary>
    public interface IAutoDriver
    {
    }
}
