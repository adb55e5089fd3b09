using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;
using Kavsak.Game.City;
using Kavsak.Game.Core;
using Kavsak.Game.Missions;
using Kavsak.Game.Player;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Character;
using Kavsak.Kits.City;
using Kavsak.Engine.Scenes;

namespace Kavsak.Game.Tests.City
{
    /// <summary>
    /// The City without its citizens, for tests of something else played through it (a story fight, a drive): the
    /// crowd's dice and bodies would change those runs with every change to the citizens, which have tests of their own.
    /// </summary>
    internal static class QuietStreets
    {
        public static void Install(GameHost host) => SceneLoader.Of(host.World).sceneLoaded += scene =>
        {
            if (scene.name != "City") return;
            var system = EngineObject.FindObjectOfType<CitizenSystem>();
            if (system != null) system.enabled = false;
            var placed = GameObject.Find(CitizenSystem.ContainerName);
            if (placed != null) EngineObject.DestroyImmediate(placed);
        };
    }
}
