using System;
using System.IO;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Game.Core;

namespace Kavsak.Desktop.Bench
{
    /// <summary>Save and Load of a large profile beside a plain write and read of the same bytes.</summary>
    internal static class SaveBenchmarks
    {
        [Bench("save")]
        private static void Run(BenchRun b)
        {
            var dir = Path.Combine(Path.GetTempPath(), "kavsak-bench-" + Environment.ProcessId);
            Directory.CreateDirectory(dir);
            try
            {
                GameHost.Headless(0, dir);
                PlayerPrefs.SetInt(GameManager.FirstRunKey, 1);
                var gm = new GameObject("GM").AddComponent<GameManager>();
                var p = new PlayerAttributes { money = 123456, gold = 789 };
                for (int i = 0; i < 200; i++) (i % 2 == 0 ? p.acquiredSkins : p.acquiredPistols).Add(i);
                for (int i = 0; i < 50; i++) p.passedLevels.Add(new LevelAttributes { levelID = i });
                gm.playerAttributes = p;
                gm.xmlManager.Save();
                var bytes = File.ReadAllBytes(XmlManager.FilePath);
                var plain = Path.Combine(dir, "plain.bin");
                // the save forces its bytes to disk before the replace (so a power cut cannot leave an empty profile
                // behind the rename); the baseline writes the same bytes with the same flush, without the profile work
                var save = b.Time("profile-save", () => gm.xmlManager.Save(), "ms");
                var write = b.Time("plain-write", () => PlainFlushedWrite(plain, bytes), "ms");
                b.Ratio("profile-save", "plain-write", save, write);
                b.Time("plain-write-unflushed", () => File.WriteAllBytes(plain, bytes), "ms");
                var load = b.Time("profile-load", () => gm.xmlManager.Load(), "ms");
                var read = b.Time("plain-read", () => File.ReadAllBytes(plain), "ms");
                b.Ratio("profile-load", "plain-read", load, read);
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
