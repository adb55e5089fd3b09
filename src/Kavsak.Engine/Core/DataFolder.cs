using System;
using System.IO;

namespace Kavsak.Engine.Core
{
    /// <summary>
    /// The data folder of one world, as far as writing goes: a failed write is said once and the game plays on
    /// with what it has in memory; a lock file keeps a second program from saving into the same folder.
    /// </summary>
    public sealed class DataFolder : IDisposable
    {
        public const string LockFileName = "kavsak.lock";
        private FileStream lockFile;
        private bool warned;

        /// <summary>True when another program holds the folder: nothing is written for the rest of this run.</summary>
        public bool SavingOff { get; private set; }

        public static DataFolder Current => World.Current.Service<DataFolder>();

        /// <summary>Takes the folder for this run. Held by someone else: saving is off. Not writable: said once.</summary>
        public void Lock()
        {
            if (lockFile != null) return;
            var dir = Application.persistentDataPath;
            try
            {
                Directory.CreateDirectory(dir);
                lockFile = new FileStream(Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (UnauthorizedAccessException e) { WriteFailed(e); }
            catch (IOException e) when (HeldElsewhere(e))
            {
                // another copy of the game is running on this folder
                SavingOff = true;
                warned = true;
                Debug.LogWarning("The data folder " + dir + " is in use by another Kavşak; this one plays on without saving.");
            }
            catch (IOException e) { WriteFailed(e); }
        }

        // a lock another program holds: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows;
        // anything else (a read-only disk, EROFS) means the folder cannot be written
        private static bool HeldElsewhere(IOException e) =>
            OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

        /// <summary>Reports a write that did not happen. Only the first one of a run is said; the rest would repeat it.</summary>
        public void WriteFailed(Exception e)
        {
            if (warned) return;
            warned = true;
            Debug.LogWarning("The data folder " + Application.persistentDataPath + " cannot be written (" + e.Message + "); the game plays on with what it has in memory.");
        }

        public void Dispose()
        {
            lockFile?.Dispose();
            lockFile = null;
        }
    }
}
