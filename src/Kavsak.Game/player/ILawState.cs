namespace Kavsak.Game.Player
{
    /// <summary>The player's standing with the law as the HUD reads it; the city's law side provides it.</summary>
    public interface ILawState
    {
        bool playerIsWanted { get; }
    }
}
