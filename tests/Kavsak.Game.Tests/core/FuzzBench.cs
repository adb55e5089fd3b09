using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Game.Core;
using Kavsak.Game.Economy;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Core
{
    /// <summary>
    /// Shared ground of the fuzz tests: a fixed seed per kind, a data folder per case, the shipped menu started
    /// on it, and the failures of all cases gathered so one run names every failing case by its number.
    /// </summary>
    internal sealed class FuzzBench : IDisposable
    {
        public const int Cases = 250;
        public readonly TempFolder Folder = new TempFolder("fuzz");
        public string Root => Folder.Path;
        public readonly List<string> Failures = new List<string>();
        public GameHost Host;

        public FuzzBench() { GameBoot.Install(); }

        public void Dispose() => Folder.Dispose();

        public string CaseDir(int i)
        {
            var d = Path.Combine(Root, "case" + i);
            if (Directory.Exists(d)) Directory.Delete(d, true);
            Directory.CreateDirectory(d);
            return d;
        }

        public static PlayerAttributes Rich() => new PlayerAttributes
        {
            money = 987654, gold = 55, playerChests = { 0, 1, 1 }, currentMissionIndex = 1, currentMap = "",
            passedLevels = { new LevelAttributes { levelID = 0 }, new LevelAttributes { levelID = 1 } },
            currentPistolID = 1, acquiredPistols = { 0, 1 }, currentSkinID = 2, acquiredSkins = { 0, 2 },
            acquiredKnives = { 0 }, acquiredRifles = { 0 }, currentHatID = 3, acquiredHats = { 0, 3 },
        };

        public static byte[] Encrypted(PlayerAttributes p) => SaveCipher.Encrypt(ProfileXml.Encode(p), GameSettings.DefaultSaveKey);

        /// <summary>The profile in a file, or null when it does not read (with the default key).</summary>
        public static PlayerAttributes Read(string file, string key = GameSettings.DefaultSaveKey)
        {
            try { return XmlManager.Decode(File.ReadAllBytes(file), key); }
            catch (Exception e) when (e is IOException || e is FormatException || e is OverflowException || e is System.Xml.XmlException || e is System.Security.Cryptography.CryptographicException) { return null; }
        }

        /// <summary>Starts the shipped menu on the folder and plays it a little: the shop's lists and the chest list, as a player opens them.</summary>
        public GameManager StartMenu(string dir)
        {
            Host = GameHost.Headless(7, dir);
            Host.LoadScene("MainMenu");
            Host.RunSeconds(0.3f);
            var gm = GameManager.Find();
            var shop = gm.Shop;
            shop.ListSkins();
            shop.ListRevolvers();
            shop.ListKnives();
            shop.ListHats();
            EngineObject.FindObjectOfType<ChestInventoryPanel>(includeInactive: true).RefreshChestContent();
            Host.RunSeconds(0.7f);
            return gm;
        }

        /// <summary>Errors and stack traces in the log of the run: a case that shows one has failed.</summary>
        public void LogMustBeClean(int i, string kind)
        {
            foreach (var l in Host.World.Log.Lines)
                if (l.Level == LogLevel.Error || l.Message.Contains("\n   at ", StringComparison.Ordinal))
                {
                    Fail(i, kind, l.ToString().Split('\n')[0]);
                    return;
                }
        }

        public void Fail(int i, string kind, string why)
        {
            lock (Failures) Failures.Add(kind + " case " + i + ": " + why);
        }

        /// <summary>Runs a case, turning an exception that escaped the game into a failure of that case.</summary>
        public void Case(int i, string kind, Action body)
        {
            try { body(); }
            catch (Exception e) { Fail(i, kind, "escaped: " + e.GetType().Name + ": " + e.Message); }
        }

        public void AssertNoFailures(string kind)
        {
            Assert.True(Failures.Count == 0, Failures.Count + " of " + Cases + " " + kind + " cases failed:\n" + string.Join("\n", Failures.Take(40)));
        }
    }
}
