using Kavsak.Engine.Core;

namespace Kavsak.Game.Core
{
    /// <summary>A mission as the game manager runs it: a child of the city's missions root, begun once it is shown.</summary>
    public interface IMission
    {
        Transform transform { get; }

        /// <summary>Where the mission's subtitle lines are laid out.</summary>
        Transform Subtitles { get; }

        /// <summary>Starts the mission shortly after the game manager shows it.</summary>
        void Begin();

        /// <summary>Progress points: a kill that counts for the mission (a spawned enemy, a citizen whose template says so).</summary>
        void AddExp(int points);
    }
}
