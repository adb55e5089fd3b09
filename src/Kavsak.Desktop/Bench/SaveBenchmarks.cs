using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.CompilerServices;
using Kavsak.Engine;
using Kavsak.Game;

namespace Kavsak.Desktop.Bench
{
    /// <summary>Save and Load of a large profile beside a plain write and read of the same bytes.</summary>
    public static class SaveBenchmarks
    {
        [ModuleInitializer]
        internal static void Register() => BenchRunner.Add("save", Run);

        public static List<BenchRunner.Figure> Run()
        {
            var dir = Path.Combine(Path.GetTempPath(), "kavsak-bench-" + Environment.ProcessId);
            Directory.CreateDirectory(dir);
            try
            {
                var host = GameHost.Headless(0, dir);
                PlayerPrefs.SetInt(GameManager.FirstRunKey, 1);
                var gm = new GameObject("GM").AddComponent<GameManager>();
                var p = new PlayerAttributes { money = 123456, gold = 789 };
                for (int i = 0; i < 200; i++) (i % 2 == 0 ? p.acquiredSkins : p.acquiredPistols).Add(i);
                for (int i = 0; i < 50; i++) p.passedLevels.Add(new LevelAttributes { levelID = i });
                gm.playerAttributes = p;
                gm.xmlManager.Save();
                var bytes = File.ReadAllBytes(XmlManager.FilePath);
                var plain = Path.Combine(dir, "plain.bin");
                const int n = 300;
                double save = BenchRunner.Micros(() => gm.xmlManager.Save(), n);
                double load = BenchRunner.Micros(() => gm.xmlManager.Load(), n);
                // the save forces its bytes to disk before the replace (so a power cut cannot leave an empty profile
                // behind the rename); the baseline writes the same bytes with the same flush, without the profile work
                double write = BenchRunner.Micros(() => PlainFlushedWrite(plain, bytes), n);
                double unflushed = BenchRunner.Micros(() => File.WriteAllBytes(plain, bytes), n);
                double read = BenchRunner.Micros(() => File.ReadAllBytes(plain), n);
                return new List<BenchRunner.Figure>
                {
                    new BenchRunner.Figure { Name = "Save", Value = save / 1000.0, Unit = "ms" },
                    new BenchRunner.Figure { Name = "Save/plain-write", Value = save / write, Unit = "x" },
                    new BenchRunner.Figure { Name = "Plain write without flush", Value = unflushed / 1000.0, Unit = "ms" },
                    new BenchRunner.Figure { Name = "Load", Value = load / 1000.0, Unit = "ms" },
                    new BenchRunner.Figure { Name = "Load/plain-read", Value = load / read, Unit = "x" },
                };
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }

        private static void PlainFlushedWrite(string file, byte[] bytes)
        {
            using var fs = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }
    }
}
