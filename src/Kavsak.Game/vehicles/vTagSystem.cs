namespace Kavsak.Game.Vehicles
{
    /// <summary>The tags by which the vehicle user's look ahead recognises each kind of vehicle's root object.</summary>
    public sealed class vTagSystem
    {
        public string car_Tag = "carDoor";
        public string glider_Tag = "glider";
        public string Helicopter_Tag = "choppaDoor";
        /// <summary>Not used by the detection (a boat is boarded at its door).</summary>
        public string Boat_Tag = "Boat";
        public string Boat_Door = "boatDoor";
        public string Jet_Tag = "Jet";
        public string Motor_Bike = "motorBike";
        public string Usercustom_Tag;
    }
}
