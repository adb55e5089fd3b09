using Kavsak.Engine;

namespace Kavsak.Game.Tests.City
{
    /// <summary>
    /// The City without its citizens, for tests of something else played through it (a story fight, a drive): the
    /// crowd's dice and bodies would change those runs with every change to the citizens, which have tests of their own.
    /// </summary>
    internal static class QuietStreets
    {
        public static void Install(GameHost host) => host.World.Scenes.sceneLoaded += scene =>
        {
            if (scene.name != "City") return;
            var system = EngineObject.FindObjectOfType<CitizenSystem>();
            if (system != null) system.enabled = false;
            var placed = GameObject.Find(CitizenSystem.ContainerName);
            if (placed != null) EngineObject.DestroyImmediate(placed);
        };
    }
}
