using System;
using System.IO;
using Kavsak.Engine.Core;

namespace Kavsak.Game.Core
{
    /// <summary>Writes and reads the game manager's profile as the encrypted player_data.xml.</summary>
    public sealed class XmlManager : MonoBehaviour
    {
        public const string FileName = "player_data.xml";
        public GameManager gameManager;

        /// <summary>Test hook: runs after the new file is written beside the old one and before it replaces it.</summary>
        internal Action beforeReplace;

        public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

        /// <summary>Saves the whole profile. Written beside the old file and then moved over it, so an interrupted save leaves the last profile readable.</summary>
        public void Save()
        {
            if (DataFolder.Current.SavingOff) return; // another copy of the game owns the folder
            var bytes = SaveCipher.Encrypt(ProfileXml.Encode(gameManager.playerAttributes), GameSettings.Current.SaveKey);
            WriteAtomically(FilePath, bytes, beforeReplace);
        }

        internal static void WriteAtomically(string file, byte[] bytes, Action beforeReplace = null) => AtomicFile.Write(file, bytes, beforeReplace);

        /// <summary>
        /// Replaces the game manager's profile by the one in the file; throws when the file is missing or
        /// unreadable. A file that exists but does not read is kept aside as player_data.xml.bad, since the next save replaces it.
        /// </summary>
        public void Load()
        {
            var file = FilePath;
            var bytes = File.ReadAllBytes(file);
            try
            {
                gameManager.playerAttributes = Decode(bytes, GameSettings.Current.SaveKey);
            }
            catch (Exception e) when (IsFormatFailure(e))
            {
                try { File.Copy(file, file + ".bad", overwrite: true); }
                catch (Exception copy) when (copy is IOException || copy is UnauthorizedAccessException) { }
                throw;
            }
        }

        public static PlayerAttributes Decode(byte[] fileBytes, string key) => ProfileXml.Decode(SaveCipher.Decrypt(fileBytes, key));

        internal static bool IsFormatFailure(Exception e) =>
            e is System.Security.Cryptography.CryptographicException || e is System.Xml.XmlException || e is FormatException || e is OverflowException;
    }
}
