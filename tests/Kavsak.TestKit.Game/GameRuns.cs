
namespace Kavsak.TestKit.Game
{
    /// <summary>Headless runs of the shipped game, its code-made assets installed first as the program does.</summary>
    public static class GameRuns
    {
        /// <summary>A run of the shipped game with a scene loaded and not yet stepped.</summary>
        public static HeadlessRun Open(string scene, int seed = 0) => Unstarted(seed).Start().Load(scene);

        /// <summary>A run of the shipped game not yet started, for a test that first puts files in its data folder.</summary>
        public static HeadlessRun Unstarted(int seed = 0)
        {
            Kavsak.Game.GameBoot.Install();
            return new HeadlessRun(seed, start: false);
        }
    }
}
