namespace Kavsak.Game.Vehicles
{
    /// <summary>The kind of vehicle the player boards; stored on boarding a car, glider, helicopter or motorcycle.</summary>
    public enum VehicleType
    {
        car = 0,
        glider = 1,
        helicopter = 2,
        boat = 3,
        bike = 4,
    }

    /// <summary>Gamepad buttons by the names the input bindings give them; a vehicle reads a button by its name.</summary>
    public enum ControllerSetup
    {
        LB = 0, RB = 1, LT = 2, RT = 3, X = 4, Y = 5, B = 6, A = 7,
        RightStickClick = 8, LeftStickClick = 9, Start = 10, Back = 11, Submit = 12,
    }
}
